namespace CrumpleZone.Desktop.Audio;

/// <summary>
/// Interleaved stereo samples passed from the main thread, which mixes, to the device's thread,
/// which plays. One writer and one reader, no lock: each side only moves its own counter.
/// </summary>
internal sealed class AudioRing
{
    private readonly short[] _samples;
    private readonly int _mask;
    private long _written;
    private long _read;

    /// <param name="capacityFrames">A power of two.</param>
    public AudioRing(int capacityFrames)
    {
        if (capacityFrames <= 0 || (capacityFrames & (capacityFrames - 1)) != 0)
        {
            throw new ArgumentException("The capacity must be a power of two.", nameof(capacityFrames));
        }

        _samples = new short[capacityFrames * 2];
        _mask = _samples.Length - 1;
    }

    public int CapacityFrames => _samples.Length / 2;

    /// <summary>Frames written and not yet played.</summary>
    public int QueuedFrames => (int)((Volatile.Read(ref _written) - Volatile.Read(ref _read)) / 2);

    /// <summary>Appends as many frames as fit; returns how many did.</summary>
    public int Write(ReadOnlySpan<short> stereo)
    {
        long written = _written;
        long free = _samples.Length - (written - Volatile.Read(ref _read));
        int n = (int)Math.Min(stereo.Length & ~1, free);
        for (int i = 0; i < n; i++)
        {
            _samples[(written + i) & _mask] = stereo[i];
        }

        Volatile.Write(ref _written, written + n);
        return n / 2;
    }

    /// <summary>Takes up to <paramref name="stereo"/>.Length samples; what is missing is filled with silence. Returns the frames taken.</summary>
    public int Read(Span<short> stereo)
    {
        long read = _read;
        long available = Volatile.Read(ref _written) - read;
        int n = (int)Math.Min(stereo.Length & ~1, available);
        for (int i = 0; i < n; i++)
        {
            stereo[i] = _samples[(read + i) & _mask];
        }

        stereo[n..].Clear();
        Volatile.Write(ref _read, read + n);
        return n / 2;
    }
}
