namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// The vehicle sounds, made in code when first asked for and shared by every car: an engine
/// loop from a few harmonics of a low firing tone with a little rough noise, a tyre skid from
/// band-limited noise, and the crash in layers: a thud from a decaying low sine with a burst of
/// noise (the body's weight), a metal crunch of sheet steel buckling (clanging, unevenly spaced
/// partials over a run of grinding bursts), breaking glass (a crack, then a shower of bright
/// shards) and a scrape loop of steel dragged along something hard. The loops hold a whole
/// number of cycles of every tone, so they wrap without a click.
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
    private static AudioClip? metal;
    private static AudioClip? glass;
    private static AudioClip? scrape;

    /// <summary>The engine's loop, one second long; made on first use and shared by every car.</summary>
    public static AudioClip EngineLoop => engine ??= MakeEngineLoop();

    /// <summary>The tyre skid's loop, made on first use and shared by every car.</summary>
    public static AudioClip SkidLoop => skid ??= MakeSkidLoop();

    /// <summary>The crash thud, played once per collision; made on first use and shared by every car.</summary>
    public static AudioClip CrashThud => thud ??= MakeCrashThud();

    /// <summary>Sheet metal folding: the loud, long layer of a hard hit.</summary>
    public static AudioClip CrashMetal => metal ??= MakeCrashMetal();

    /// <summary>Glass giving way: a sharp crack and the shards falling after it.</summary>
    public static AudioClip CrashGlass => glass ??= MakeCrashGlass();

    /// <summary>Steel dragged along something hard, looped; its volume follows the sliding speed.</summary>
    public static AudioClip ScrapeLoop => scrape ??= MakeScrapeLoop();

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

        Normalize(samples, 1f);
        Saturate(samples, 2f);
        Normalize(samples, 0.9f);
        return AudioClip.Create("Crash Thud", samples, 1, Frequency);
    }

    private static AudioClip MakeCrashMetal()
    {
        int n = (int)(Frequency * 1.1f);
        var samples = new float[n];
        var random = new Random(41);

        // Panels ring at unevenly spaced partials, as a struck plate does, each dying at its own rate.
        ReadOnlySpan<float> partials = [173f, 287f, 419f, 611f, 947f, 1377f, 2113f, 3089f];
        ReadOnlySpan<float> decays = [5f, 6.5f, 7f, 9f, 11f, 14f, 18f, 24f];
        float grind = 0f, slow = 0f;
        double nextBurst = 0;
        double burstAt = -1;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Frequency;
            double ring = 0;
            for (int k = 0; k < partials.Length; k++)
            {
                ring += Math.Sin((2 * Math.PI * partials[k] * t) + k) * Math.Exp(-t * decays[k]) / (1 + (k * 0.35));
            }

            // The crunch: bursts of grinding noise, closer together at first, as the sheet keeps folding.
            if (t >= nextBurst)
            {
                burstAt = t;
                nextBurst = t + 0.02 + (random.NextDouble() * 0.07 * (1 + (t * 4)));
            }

            float white = ((float)random.NextDouble() * 2f) - 1f;
            grind += (white - grind) * 0.6f;
            slow += (grind - slow) * 0.05f;
            double burst = Math.Exp(-(t - burstAt) * 55) * Math.Exp(-t * 3.2);
            double crunch = (grind - slow) * burst;
            double onset = Math.Min(1.0, t * 400);
            samples[i] = (float)(((ring * 0.55 * Math.Exp(-t * 1.5)) + (crunch * 1.6)) * onset);
        }

        // Driven hard into saturation, as a close microphone hears a crash: dense, not spiky.
        Normalize(samples, 1f);
        Saturate(samples, 3f);
        Normalize(samples, 0.95f);
        return AudioClip.Create("Crash Metal", samples, 1, Frequency);
    }

    private static AudioClip MakeCrashGlass()
    {
        int n = (int)(Frequency * 0.9f);
        var samples = new float[n];
        var random = new Random(53);
        float previous = 0f;

        // Shards: short bright pings at random high pitches, thick at first and thinning out.
        const int shards = 70;
        Span<double> start = stackalloc double[shards];
        Span<double> pitch = stackalloc double[shards];
        Span<double> loud = stackalloc double[shards];
        for (int k = 0; k < shards; k++)
        {
            double r = random.NextDouble();
            start[k] = 0.01 + (r * r * 0.75);
            pitch[k] = 2500 + (random.NextDouble() * 6500);
            loud[k] = 0.3 + (random.NextDouble() * 0.7);
        }

        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Frequency;
            float white = ((float)random.NextDouble() * 2f) - 1f;

            // The crack: a high-passed burst over in a few milliseconds.
            float high = white - previous;
            previous = white;
            double crack = high * Math.Exp(-t * 90);
            double ping = 0;
            for (int k = 0; k < shards; k++)
            {
                double age = t - start[k];
                if (age >= 0 && age < 0.06)
                {
                    ping += loud[k] * Math.Sin(2 * Math.PI * pitch[k] * age) * Math.Exp(-age * 70);
                }
            }

            double hiss = high * 0.25 * Math.Exp(-t * 6);
            samples[i] = (float)((crack * 1.2) + (ping * 0.5) + hiss);
        }

        Normalize(samples, 0.9f);
        return AudioClip.Create("Crash Glass", samples, 1, Frequency);
    }

    private static AudioClip MakeScrapeLoop()
    {
        int n = Frequency;
        var samples = new float[n + LoopFade];
        var random = new Random(67);
        float low = 0f, band = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)Frequency;
            float white = ((float)random.NextDouble() * 2f) - 1f;
            low += (white - low) * 0.45f;
            band += (low - band) * 0.12f;

            // Grinding noise with a screech that wanders in pitch as the contact catches and slips.
            double wander = Math.Sin(2 * Math.PI * 3 * t) + (0.5 * Math.Sin(2 * Math.PI * 7 * t));
            double screech = Math.Sin((2 * Math.PI * 1180 * t) + (2.2 * wander)) * (0.5 + (0.5 * Math.Sin(2 * Math.PI * 11 * t)));
            double chatter = 0.6 + (0.4 * Math.Sin(2 * Math.PI * 23 * t));
            samples[i] = (float)(((low - band) * chatter) + (screech * 0.22));
        }

        var loop = FoldLoop(samples, n);
        Normalize(loop, 0.8f);
        return AudioClip.Create("Scrape Loop", loop, 1, Frequency);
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

    private static void Saturate(float[] samples, float drive)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Tanh(samples[i] * drive);
        }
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
