using System.Diagnostics;
using System.Numerics;
using CrumpleZone.Engine.Audio;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.Rendering;
using Raylib_cs;
using Transform = CrumpleZone.Engine.Core.Transform;

namespace CrumpleZone.Desktop.Audio;

/// <summary>
/// Mixes every playing <see cref="AudioSource"/> into one 44.1 kHz stereo stream on the sound
/// device. Without a device it logs that once and does nothing, and the sources keep time by
/// the frame clock instead. Mixing runs on the main thread, each frame, into buffers made once.
/// </summary>
internal sealed unsafe class AudioMixer : IDisposable
{
    public const int SampleRate = 44100;
    private const int FramesPerChunk = 1024;

    private readonly float[] _mix = new float[FramesPerChunk * 2];
    private readonly short[] _pcm = new short[FramesPerChunk * 2];
    private readonly List<AudioSource> _sources = new();
    private static readonly long ChunkTicks = Stopwatch.Frequency * FramesPerChunk / SampleRate;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly bool _ready;
    private AudioStream _stream;
    private Transform? _ears;
    private long _nextCheck;

    public AudioMixer()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No sound device; the game runs silent.");
            return;
        }

        Raylib.SetAudioStreamBufferSizeDefault(FramesPerChunk);
        _stream = Raylib.LoadAudioStream(SampleRate, 16, 2);
        Raylib.PlayAudioStream(_stream);
        _ready = true;
        AudioSource.MixedByDevice = true;
    }

    public bool IsReady => _ready;

    /// <summary>Tops up the device's buffers with freshly mixed sound.</summary>
    public void Update(GameLoop loop)
    {
        if (!_ready)
        {
            return;
        }

        // Asking the stream takes the device's lock, which a busy audio thread can hold for a long
        // while; so ask only when a chunk may have been played since the last one was handed over,
        // and not at all while nothing is sounding (the device then plays silence by itself).
        long now = _clock.ElapsedTicks;
        if (now < _nextCheck || !AnythingSounding(loop))
        {
            return;
        }

        int handed = 0;
        while (handed < 4 && Raylib.IsAudioStreamProcessed(_stream))
        {
            MixChunk();
            fixed (short* p = _pcm)
            {
                Raylib.UpdateAudioStream(_stream, p, FramesPerChunk);
            }

            handed++;
        }

        _nextCheck = now + (handed > 0 ? ChunkTicks / 2 : ChunkTicks / 8);
    }

    public void Dispose()
    {
        if (_ready)
        {
            Raylib.UnloadAudioStream(_stream);
            AudioSource.MixedByDevice = false;
        }

        Raylib.CloseAudioDevice();
    }

    private bool AnythingSounding(GameLoop loop)
    {
        loop.FindAll(_sources, includeInactive: false);
        foreach (var source in _sources)
        {
            if (source.Enabled && (source.IsPlaying || source.HasOneShots))
            {
                _ears = FindEars(loop);
                return true;
            }
        }

        _sources.Clear();
        return false;
    }

    private void MixChunk()
    {
        Array.Clear(_mix);
        var ears = _ears;
        float master = AudioListener.Volume;
        foreach (var source in _sources)
        {
            if (!source.Enabled || (!source.IsPlaying && !source.HasOneShots))
            {
                continue;
            }

            var (gain, pan) = Place(source, ears);
            source.MixInto(_mix, SampleRate, gain * master, pan);
        }

        for (int i = 0; i < _mix.Length; i++)
        {
            _pcm[i] = (short)(Math.Clamp(_mix[i], -1f, 1f) * short.MaxValue);
        }
    }

    private static Transform? FindEars(GameLoop loop)
    {
        var listener = loop.FindFirst<AudioListener>();
        if (listener is not null)
        {
            return listener.Transform;
        }

        return Camera.Main?.Transform;
    }

    // Distance fades a positional sound (full volume inside MinDistance, then 1/distance); direction pans it.
    internal static (float Gain, float Pan) Place(AudioSource source, Transform? ears)
    {
        float blend = Mathx.Clamp01(source.SpatialBlend);
        if (blend <= 0f || ears is null)
        {
            return (1f, 0f);
        }

        Vector3 offset = source.Transform.Position - ears.Position;
        float distance = Math.Clamp(offset.Length(), source.MinDistance, MathF.Max(source.MinDistance, source.MaxDistance));
        float fade = source.MinDistance / MathF.Max(distance, 1e-3f);
        float side = offset.LengthSquared() < 1e-8f ? 0f : Vector3.Dot(Vector3.Normalize(offset), ears.Right);
        return (Mathx.LerpUnclamped(1f, fade, blend), side * blend * 0.8f);
    }
}
