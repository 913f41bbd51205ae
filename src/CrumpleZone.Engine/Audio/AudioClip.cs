using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Audio;

/// <summary>A sound held in memory as float samples in [-1, 1], channels interleaved.</summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[] _samples;

    private AudioClip(string name, float[] samples, int channels, int frequency)
    {
        Name = name;
        _samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>A clip over a copy of <paramref name="samples"/> (interleaved when there are several channels).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not split into {channels} channels.", nameof(samples));
        }

        return new AudioClip(name, samples.ToArray(), channels, frequency);
    }

    /// <summary>Interleaved channels per sample frame: 1 mono, 2 stereo.</summary>
    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int SampleCount => _samples.Length / Channels;

    /// <summary>Duration in seconds.</summary>
    public float Length => SampleCount / (float)Frequency;

    /// <summary>
    /// All samples, channels interleaved, without a copy; the clip never changes after it is made.
    /// </summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Copies samples from frame <paramref name="offsetFrames"/> on into <paramref name="data"/>; returns how many floats were copied.</summary>
    public int GetData(Span<float> data, int offsetFrames)
    {
        int start = Math.Clamp(offsetFrames * Channels, 0, _samples.Length);
        int n = Math.Min(data.Length, _samples.Length - start);
        _samples.AsSpan(start, n).CopyTo(data);
        return n;
    }

    /// <summary>Overwrites samples from frame <paramref name="offsetFrames"/> on.</summary>
    public void SetData(ReadOnlySpan<float> data, int offsetFrames)
    {
        int start = Math.Clamp(offsetFrames * Channels, 0, _samples.Length);
        int n = Math.Min(data.Length, _samples.Length - start);
        data[..n].CopyTo(_samples.AsSpan(start));
    }

    /// <summary>One sample of one channel at a fractional frame, linearly interpolated; silence outside the clip.</summary>
    public float SampleAt(double frame, int channel, bool wrap)
    {
        int frames = SampleCount;
        if (frames == 0)
        {
            return 0f;
        }

        int ch = Math.Min(channel, Channels - 1);
        int i0 = (int)Math.Floor(frame);
        float t = (float)(frame - i0);
        int i1 = i0 + 1;
        if (wrap)
        {
            i0 = ((i0 % frames) + frames) % frames;
            i1 = ((i1 % frames) + frames) % frames;
        }
        else if (i0 < 0 || i0 >= frames)
        {
            return 0f;
        }

        float a = _samples[(i0 * Channels) + ch];
        float b = i1 < frames ? _samples[(i1 * Channels) + ch] : 0f;
        return a + ((b - a) * t);
    }
}
