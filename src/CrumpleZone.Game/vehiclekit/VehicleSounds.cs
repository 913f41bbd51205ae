namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// The vehicle sounds, made in code when first asked for and shared by every car: an engine
/// loop from a few harmonics of a low firing tone with a little rough noise, a tyre skid from
/// band-limited noise, and a crash thud from a decaying low sine with a burst of noise. The
/// loops hold a whole number of cycles of every tone, so they wrap without a click.
/// </summary>
public static class VehicleSounds
{
    /// <summary>Sample rate of every generated clip, samples per second.</summary>
    public const int Frequency = 22050;

    /// <summary>The engine loop's tone at pitch 1; the audio component scales the pitch with RPM.</summary>
    public const float EngineBaseHz = 60f;

    private static AudioClip? engine;
    private static AudioClip? skid;
    private static AudioClip? thud;

    /// <summary>The engine's loop, one second long; made on first use and shared by every car.</summary>
    public static AudioClip EngineLoop => engine ??= MakeEngineLoop();

    /// <summary>The tyre skid's loop, made on first use and shared by every car.</summary>
    public static AudioClip SkidLoop => skid ??= MakeSkidLoop();

    /// <summary>The crash thud, played once per collision; made on first use and shared by every car.</summary>
    public static AudioClip CrashThud => thud ??= MakeCrashThud();

    private const int LoopFade = 512;

    private static AudioClip MakeEngineLoop()
    {
        int n = Frequency;
        var samples = new float[n + LoopFade];
        var random = new Random(11);
        float noise = 0f;
        ReadOnlySpan<float> harmonics = [1f, 0.55f, 0.42f, 0.22f, 0.16f, 0.08f];
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)Frequency;
            double tone = 0;
            for (int h = 0; h < harmonics.Length; h++)
            {
                tone += harmonics[h] * Math.Sin(2 * Math.PI * EngineBaseHz * (h + 1) * t);
            }

            // Rough, low-passed noise gated by the firing pulse gives the engine its grumble.
            noise += (((float)random.NextDouble() * 2f) - 1f - noise) * 0.15f;
            double pulse = 0.5 + (0.5 * Math.Sin(2 * Math.PI * EngineBaseHz * 2 * t));
            samples[i] = (float)((tone * 0.35) + (noise * pulse * 0.5));
        }

        var loop = FoldLoop(samples, n);
        Normalize(loop, 0.7f);
        return AudioClip.Create("Engine Loop", loop, 1, Frequency);
    }

    private static AudioClip MakeSkidLoop()
    {
        int n = Frequency;
        var samples = new float[n + LoopFade];
        var random = new Random(23);
        float low = 0f, band = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float white = ((float)random.NextDouble() * 2f) - 1f;

            // A two-pole band around a tyre's squeal: the difference of a fast and a slow low-pass.
            low += (white - low) * 0.5f;
            band += (white - band) * 0.08f;
            double wobble = 1.0 + (0.25 * Math.Sin(2 * Math.PI * 7 * i / Frequency));
            samples[i] = (float)((low - band) * wobble);
        }

        var loop = FoldLoop(samples, n);
        Normalize(loop, 0.6f);
        return AudioClip.Create("Skid Loop", loop, 1, Frequency);
    }

    private static AudioClip MakeCrashThud()
    {
        int n = (int)(Frequency * 0.8f);
        var samples = new float[n];
        var random = new Random(31);
        float noise = 0f;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Frequency;

            // The body's boom falls in pitch as it rings down; the crunch is over in a tenth of a second.
            double boom = Math.Sin(2 * Math.PI * (55 * t + (40 * (1 - Math.Exp(-t * 12)) / 12))) * Math.Exp(-t * 6);
            noise += (((float)random.NextDouble() * 2f) - 1f - noise) * 0.35f;
            double crunch = noise * Math.Exp(-t * 28);
            samples[i] = (float)((boom * 0.8) + (crunch * 0.9));
        }

        Normalize(samples, 0.9f);
        return AudioClip.Create("Crash Thud", samples, 1, Frequency);
    }

    private static float[] FoldLoop(float[] rendered, int length)
    {
        // The sound runs on past the loop's end; that overhang fades out over the loop's start
        // while the start fades in, so the last sample leads into the first as it did when rendered.
        var loop = rendered.AsSpan(0, length).ToArray();
        int fade = rendered.Length - length;
        for (int i = 0; i < fade; i++)
        {
            float t = i / (float)fade;
            loop[i] = (rendered[length + i] * (1f - t)) + (rendered[i] * t);
        }

        return loop;
    }

    private static void Normalize(float[] samples, float peak)
    {
        float max = 0f;
        foreach (float s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max <= 0f)
        {
            return;
        }

        float k = peak / max;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= k;
        }
    }
}
