using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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

    /// <summary>About 70 ms of sound is mixed ahead of the clock.</summary>
    public const int LeadFrames = 3072;

    private const int FramesPerChunk = 512;
    private const int DeviceBufferFrames = 1024;

    // A device that has taken this many times more sound than real time played is a null sink.
    private const double RunawayFactor = 4.0;
    private const double RunawayCheckSeconds = 1.5;

    private static AudioRing? Playing;
    private static long Pulled;

    private readonly float[] _mix = new float[FramesPerChunk * 2];
    private readonly short[] _pcm = new short[FramesPerChunk * 2];
    private readonly List<AudioSource> _sources = new();
    private readonly AudioRing _ring = new(8192);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _produced;
    private bool _ready;
    private bool _runawayChecked;
    private AudioStream _stream;
    private Transform? _ears;

    public AudioMixer()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No sound device; the game runs silent.");
            return;
        }

        // The device's thread pulls from the ring in a callback: handing chunks over with
        // UpdateAudioStream would take the device's lock from the main thread every frame.
        Raylib.SetAudioStreamBufferSizeDefault(DeviceBufferFrames);
        Interlocked.Exchange(ref Pulled, 0);
        _stream = Raylib.LoadAudioStream(SampleRate, 16, 2);
        Playing = _ring;
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
        _ready = true;
        AudioSource.MixedByDevice = true;
    }

    public bool IsReady => _ready;

    /// <summary>Mixes sound up to <see cref="LeadFrames"/> ahead of the wall clock.</summary>
    public void Update(GameLoop loop)
    {
        if (!_ready)
        {
            return;
        }

        // Mixing follows the wall clock rather than the device's appetite: a device that pulls
        // faster than real time (the null sink of a machine without a sound card does) would
        // otherwise race every clip to its end. After a stall or a silence the mix starts again
        // from now instead of catching up in a burst.
        long now = (long)(_clock.Elapsed.TotalSeconds * SampleRate);
        if (!_runawayChecked && _clock.Elapsed.TotalSeconds > RunawayCheckSeconds)
        {
            _runawayChecked = true;
            if (Interlocked.Read(ref Pulled) > now * RunawayFactor)
            {
                // Nobody hears a null sink, and its device thread converting sound as fast as it
                // can takes a whole core from drawing (a fifth of the CPU of a software-GL frame).
                Log.Info("The sound device takes sound far faster than it plays (a null sink, no sound card): the game runs silent.");
                Dispose();
                return;
            }
        }

        if (_produced < now)
        {
            _produced = now;
        }

        // While nothing sounds the queue runs dry and the device plays silence by itself.
        if (!AnythingSounding(loop))
        {
            return;
        }

        while (_produced + FramesPerChunk <= now + LeadFrames && _ring.QueuedFrames + FramesPerChunk <= _ring.CapacityFrames)
        {
            MixChunk();
            _ring.Write(_pcm);
            _produced += FramesPerChunk;
        }

        _sources.Clear();
    }

    public void Dispose()
    {
        if (_ready)
        {
            _ready = false;
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            Playing = null;
            AudioSource.MixedByDevice = false;
        }

        if (Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
        }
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
        Mix(_sources, _ears, AudioListener.Volume, _mix);
        ToPcm(_mix, _pcm);
    }

    /// <summary>
    /// Adds every playing source of <paramref name="sources"/> into the interleaved stereo
    /// <paramref name="mix"/> (cleared first), placed for <paramref name="ears"/>, and moves their
    /// playheads on by the mix's length at <see cref="SampleRate"/>.
    /// </summary>
    internal static void Mix(List<AudioSource> sources, Transform? ears, float master, Span<float> mix)
    {
        mix.Clear();
        foreach (var source in sources)
        {
            if (!source.Enabled || (!source.IsPlaying && !source.HasOneShots))
            {
                continue;
            }

            var (gain, pan) = Place(source, ears);
            source.MixInto(mix, SampleRate, gain * master, pan);
        }
    }

    /// <summary>
    /// The mix as the device's 16-bit samples. Up to <see cref="LimiterKnee"/> it passes as it is;
    /// above, it bends smoothly towards full scale, so a crash on top of the engine is loud
    /// without the hard edge of clipping.
    /// </summary>
    internal static void ToPcm(ReadOnlySpan<float> mix, Span<short> pcm)
    {
        const float room = 1f - LimiterKnee;
        for (int i = 0; i < mix.Length; i++)
        {
            float x = mix[i];
            float size = MathF.Abs(x);
            if (size > LimiterKnee)
            {
                x = MathF.CopySign(LimiterKnee + (room * MathF.Tanh((size - LimiterKnee) / room)), x);
            }

            pcm[i] = (short)(x * short.MaxValue);
        }
    }

    /// <summary>Where the output's soft limit begins, as a share of full scale.</summary>
    internal const float LimiterKnee = 0.8f;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        Interlocked.Add(ref Pulled, frames);
        var target = new Span<short>(buffer, (int)frames * 2);
        if (Playing is { } ring)
        {
            ring.Read(target);
        }
        else
        {
            target.Clear();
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
