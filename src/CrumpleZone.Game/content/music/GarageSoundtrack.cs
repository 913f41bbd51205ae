namespace CrumpleZone.Game.Content.Music;

/// <summary>
/// The game's music, composed in code: eight bars in A minor at 96 beats a minute (Am F C G Am F Dm E),
/// with drums, a plucked bass, a slow pad and an echoing arpeggio, in stereo.
/// <para>
/// Every note is written into the loop at its place modulo the loop's length, so a tail that runs
/// past the end of the last bar sounds over the start of the first, exactly as it would when the
/// loop plays again: the loop has no seam. The one filter that runs over the whole mix is started
/// from its own state at the loop's end for the same reason. Composing takes some tens of
/// milliseconds: call it on a worker task, never on a frame.
/// </para>
/// </summary>
public static class GarageSoundtrack
{
    /// <summary>Sample frames per second of the composed loop.</summary>
    public const int Frequency = 22050;

    /// <summary>Beats a minute.</summary>
    public const float Tempo = 96f;

    /// <summary>Bars in the loop, four beats each.</summary>
    public const int Bars = 8;

    /// <summary>Loudest sample of the finished mix.</summary>
    public const float Peak = 0.8f;

    private const float Beat = 60f / Tempo;

    // Chord roots and qualities, one chord a bar, as MIDI notes: A minor, F, C, G, A minor, F, D minor, E.
    private static readonly int[][] Chords =
    [
        [57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62],
        [57, 60, 64], [53, 57, 60], [50, 53, 57], [52, 56, 59],
    ];

    /// <summary>Frames in the loop: a whole number of beats.</summary>
    public static int LoopFrames => (int)MathF.Round(Bars * 4 * Beat * Frequency);

    /// <summary>The loop as interleaved stereo samples (left, right), <see cref="LoopFrames"/> frames long.</summary>
    public static float[] Compose()
    {
        int frames = LoopFrames;
        var left = new float[frames];
        var right = new float[frames];
        var random = new Random(1984);

        for (int bar = 0; bar < Bars; bar++)
        {
            int[] chord = Chords[bar];
            double barStart = bar * 4 * Beat;
            Drums(left, right, barStart, bar, random);
            Bass(left, right, barStart, chord[0] - 24);
            Pad(left, right, barStart, chord);
            Arpeggio(left, right, barStart, chord, bar);
        }

        WarmLowPass(left, 0.55f);
        WarmLowPass(right, 0.55f);
        return Master(left, right);
    }

    private static void Drums(float[] left, float[] right, double barStart, int bar, Random random)
    {
        for (int beat = 0; beat < 4; beat++)
        {
            double t = barStart + (beat * Beat);
            if (beat is 0 or 2)
            {
                Kick(left, right, t, 1f);
            }

            if (beat is 1 or 3)
            {
                Snare(left, right, t, random);
            }

            for (int half = 0; half < 2; half++)
            {
                bool open = beat == 3 && half == 1 && bar % 2 == 1;
                Hat(left, right, t + (half * Beat / 2), half == 0 ? 0.32f : 0.2f, open, random);
            }
        }

        // A push into every second bar.
        if (bar % 2 == 1)
        {
            Kick(left, right, barStart + (3.5 * Beat), 0.7f);
        }
    }

    private static void Kick(float[] left, float[] right, double start, float level)
    {
        int n = (int)(0.35 * Frequency);
        int at = Frame(start);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Frequency;
            double hz = 45 + (95 * Math.Exp(-t * 30));
            phase += 2 * Math.PI * hz / Frequency;
            float s = (float)(Math.Sin(phase) * Math.Exp(-t * 9) * level * 0.9);
            Add(left, right, at + i, s, 0.5f);
        }
    }

    private static void Snare(float[] left, float[] right, double start, Random random)
    {
        int n = (int)(0.22 * Frequency);
        int at = Frame(start);
        float hp = 0f, last = 0f;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Frequency;
            float white = ((float)random.NextDouble() * 2f) - 1f;
            hp = 0.7f * (hp + white - last);
            last = white;
            double body = Math.Sin(2 * Math.PI * 185 * t) * Math.Exp(-t * 25) * 0.35;
            float s = (float)(((hp * Math.Exp(-t * 18)) * 0.42) + body);
            Add(left, right, at + i, s, 0.46f);
        }
    }

    private static void Hat(float[] left, float[] right, double start, float level, bool open, Random random)
    {
        int n = (int)((open ? 0.25 : 0.05) * Frequency);
        int at = Frame(start);
        float last = 0f, hp = 0f;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Frequency;
            float white = ((float)random.NextDouble() * 2f) - 1f;
            hp = 0.35f * (hp + white - last);
            last = white;
            float s = (float)(hp * Math.Exp(-t * (open ? 14 : 70)) * level * 0.55);
            Add(left, right, at + i, s, 0.62f);
        }
    }

    private static void Bass(float[] left, float[] right, double barStart, int root)
    {
        // Eighths with a jump to the octave on the off-beats of the second half of the bar.
        ReadOnlySpan<int> pattern = [0, 0, 12, 0, 0, 12, 7, 12];
        for (int step = 0; step < 8; step++)
        {
            double start = barStart + (step * Beat / 2);
            Pluck(left, right, start, Hz(root + pattern[step]), Beat * 0.45, 0.34f);
        }
    }

    private static void Pluck(float[] left, float[] right, double start, double hz, double length, float level)
    {
        int n = (int)((length + 0.08) * Frequency);
        int at = Frame(start);
        float lp = 0f;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Frequency;
            phase += hz / Frequency;
            double saw = (2 * (phase - Math.Floor(phase + 0.5)));

            // The filter closes as the note decays, like a plucked string.
            float cutoff = (float)(0.05 + (0.35 * Math.Exp(-t * 14)));
            lp += ((float)saw - lp) * cutoff;
            double env = Math.Min(1, t * 400) * (t < length ? 1 : Math.Exp(-(t - length) * 60)) * Math.Exp(-t * 3);
            Add(left, right, at + i, (float)(lp * env * level), 0.5f);
        }
    }

    private static void Pad(float[] left, float[] right, double barStart, int[] chord)
    {
        double length = 4 * Beat;
        int n = (int)((length + 0.6) * Frequency);
        int at = Frame(barStart);
        foreach (int note in chord)
        {
            double hz = Hz(note);
            double phaseL = 0, phaseR = 0.37;
            float lpL = 0f, lpR = 0f;
            for (int i = 0; i < n; i++)
            {
                double t = i / (double)Frequency;
                phaseL += hz * 0.997 / Frequency;
                phaseR += hz * 1.003 / Frequency;
                float sawL = (float)(2 * (phaseL - Math.Floor(phaseL + 0.5)));
                float sawR = (float)(2 * (phaseR - Math.Floor(phaseR + 0.5)));
                lpL += (sawL - lpL) * 0.045f;
                lpR += (sawR - lpR) * 0.045f;
                double env = Math.Min(1, t / 0.35) * (t < length ? 1 : Math.Exp(-(t - length) * 7));
                float k = (float)(env * 0.085);
                Put(left, at + i, lpL * k);
                Put(right, at + i, lpR * k);
            }
        }
    }

    private static void Arpeggio(float[] left, float[] right, double barStart, int[] chord, int bar)
    {
        // Up through the chord an octave up, one note a sixteenth, each with a dotted-eighth echo.
        ReadOnlySpan<int> order = [0, 1, 2, 1, 0, 2, 1, 2];
        double sixteenth = Beat / 4;
        for (int step = 0; step < 16; step++)
        {
            if (bar % 4 == 3 && step >= 12)
            {
                break;
            }

            int note = chord[order[step % 8]] + 12 + (step >= 8 && bar % 2 == 1 ? 12 : 0);
            float pan = step % 2 == 0 ? 0.3f : 0.7f;
            double start = barStart + (step * sixteenth);
            Blip(left, right, start, Hz(note), 0.075f, pan);
            Blip(left, right, start + (3 * sixteenth), Hz(note), 0.03f, 1f - pan);
        }
    }

    private static void Blip(float[] left, float[] right, double start, double hz, float level, float pan)
    {
        int n = (int)(0.18 * Frequency);
        int at = Frame(start);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Frequency;
            phase += hz / Frequency;
            double pulse = (phase - Math.Floor(phase)) < 0.3 ? 1 : -1;
            double sine = Math.Sin(2 * Math.PI * phase);
            double env = Math.Min(1, t * 300) * Math.Exp(-t * 22);
            Add(left, right, at + i, (float)(((pulse * 0.35) + (sine * 0.65)) * env * level), pan);
        }
    }

    private static void WarmLowPass(float[] channel, float k)
    {
        // One pass to find the filter's state at the loop's end, then the real pass starting from it.
        float state = 0f;
        foreach (float s in channel)
        {
            state += (s - state) * k;
        }

        for (int i = 0; i < channel.Length; i++)
        {
            state += (channel[i] - state) * k;
            channel[i] = state;
        }
    }

    private static float[] Master(float[] left, float[] right)
    {
        var stereo = new float[left.Length * 2];
        float max = 0f;
        for (int i = 0; i < left.Length; i++)
        {
            // A soft clip glues the mix; it works sample by sample, so it keeps the loop seamless.
            float l = MathF.Tanh(left[i] * 1.2f);
            float r = MathF.Tanh(right[i] * 1.2f);
            stereo[2 * i] = l;
            stereo[(2 * i) + 1] = r;
            max = MathF.Max(max, MathF.Max(MathF.Abs(l), MathF.Abs(r)));
        }

        if (max > 0f)
        {
            float gain = Peak / max;
            for (int i = 0; i < stereo.Length; i++)
            {
                stereo[i] *= gain;
            }
        }

        return stereo;
    }

    private static void Add(float[] left, float[] right, int frame, float sample, float pan)
    {
        // Equal-power pan: 0 all left, 1 all right.
        float angle = pan * MathF.PI / 2f;
        Put(left, frame, sample * MathF.Cos(angle));
        Put(right, frame, sample * MathF.Sin(angle));
    }

    private static void Put(float[] channel, int frame, float sample) => channel[frame % channel.Length] += sample;

    private static int Frame(double seconds) => (int)Math.Round(seconds * Frequency);

    private static double Hz(int midiNote) => 440.0 * Math.Pow(2, (midiNote - 69) / 12.0);
}
