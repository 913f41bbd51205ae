using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Audio;

/// <summary>
/// Plays a clip from its object, plus any number of overlapping one-shots. The playhead moves in
/// <see cref="MixInto"/> when a sound device mixes the sources, or with the frame clock when none
/// does (headless runs), so that a clip ends at the same moment either way.
/// </summary>
public sealed class AudioSource : Component
{
    private const int MaxOneShots = 16;

    private readonly OneShot[] _oneShots = new OneShot[MaxOneShots];
    private int _oneShotCount;
    private double _frame;
    private bool _playing;
    private bool _paused;

    /// <summary>Set by a host that mixes the sources itself; the frame clock then leaves the playheads alone.</summary>
    public static bool MixedByDevice { get; set; }

    /// <summary>
    /// The sound <see cref="Play"/> plays; shared, never copied. Changing it while playing goes on at the
    /// same sample position in the new clip.
    /// </summary>
    [field: Serialized]
    public AudioClip? Clip { get; set; }

    /// <summary>
    /// Loudness multiplier of the clip and the one-shots, 0 silent to 1 as recorded; applied before the
    /// listener's master volume.
    /// </summary>
    [field: Serialized]
    public float Volume { get; set; } = 1f;

    /// <summary>Playback speed: 2 plays an octave higher and twice as fast.</summary>
    [field: Serialized]
    public float Pitch { get; set; } = 1f;

    /// <summary>Starts the clip over at its end instead of stopping.</summary>
    [field: Serialized]
    public bool Loop { get; set; }

    /// <summary>Plays the clip on the component's first frame (its <c>OnStart</c>).</summary>
    [field: Serialized]
    public bool PlayOnStart { get; set; }

    /// <summary>
    /// Silences the source while its playheads keep moving, so unmuting picks up where the sound would be.
    /// </summary>
    [field: Serialized]
    public bool Mute { get; set; }

    /// <summary>0 plays the sound flat wherever it is; 1 makes it fade with distance and pan with direction.</summary>
    [field: Serialized]
    public float SpatialBlend { get; set; }

    /// <summary>Within this distance a positional sound plays at full volume.</summary>
    [field: Serialized]
    public float MinDistance { get; set; } = 1f;

    /// <summary>Beyond this distance a positional sound stops getting quieter.</summary>
    [field: Serialized]
    public float MaxDistance { get; set; } = 500f;

    /// <summary>Kept with the authored source; the mixer applies no effects.</summary>
    [field: Serialized]
    public bool BypassEffects { get; set; }

    /// <summary>0 is the most important, 256 the least; when voices run out the least important go quiet first.</summary>
    [field: Serialized]
    public int Priority { get; set; } = 128;

    /// <summary>True while the clip plays (paused counts as not playing).</summary>
    public bool IsPlaying => _playing && !_paused;

    /// <summary>True while a started clip is paused; <see cref="UnPause"/> goes on from there.</summary>
    public bool IsPaused => _playing && _paused;

    /// <summary>True while one-shots are still sounding.</summary>
    public bool HasOneShots => _oneShotCount > 0;

    /// <summary>Playback position in seconds within the clip.</summary>
    public float Time
    {
        get => Clip is null ? 0f : (float)(_frame / Clip.Frequency);
        set => _frame = Clip is null ? 0 : Math.Clamp(value, 0f, Clip.Length) * Clip.Frequency;
    }

    /// <summary>Playback position in sample frames.</summary>
    public int TimeSamples
    {
        get => (int)_frame;
        set => _frame = Math.Max(0, value);
    }

    /// <summary>Plays the clip from the start.</summary>
    public void Play()
    {
        _frame = 0;
        _playing = Clip is not null;
        _paused = false;
    }

    /// <summary>Stops the clip and puts its playhead back to the start; one-shots go on.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        _frame = 0;
    }

    /// <summary>Holds the clip where it is; does nothing when it is not playing. One-shots go on.</summary>
    public void Pause()
    {
        if (_playing)
        {
            _paused = true;
        }
    }

    /// <summary>Goes on from where <see cref="Pause"/> held the clip.</summary>
    public void UnPause() => _paused = false;

    /// <summary>Plays a clip once on top of whatever this source is playing; the oldest one-shot gives way when too many overlap.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || clip.SampleCount == 0)
        {
            return;
        }

        if (_oneShotCount == MaxOneShots)
        {
            Array.Copy(_oneShots, 1, _oneShots, 0, MaxOneShots - 1);
            _oneShotCount--;
        }

        _oneShots[_oneShotCount++] = new OneShot(clip, 0, volumeScale);
    }

    /// <summary>Starts the clip when <see cref="PlayOnStart"/> is set.</summary>
    protected internal override void OnStart()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    /// <summary>
    /// Moves the playheads with the real frame time, unless a device mixes the sources or the listener is
    /// paused.
    /// </summary>
    protected internal override void OnUpdate()
    {
        if (MixedByDevice || AudioListener.Pause)
        {
            return;
        }

        float dt = Core.Time.UnscaledDeltaTime;
        if (IsPlaying && Clip is not null)
        {
            _frame = Advance(_frame, dt * Clip.Frequency * Pitch, Clip, Loop, ref _playing);
        }

        for (int i = _oneShotCount - 1; i >= 0; i--)
        {
            ref var shot = ref _oneShots[i];
            shot.Frame += dt * shot.Clip.Frequency * Pitch;
            if (shot.Frame >= shot.Clip.SampleCount)
            {
                RemoveOneShot(i);
            }
        }
    }

    /// <summary>Stops the clip and drops the one-shots.</summary>
    protected internal override void OnDisabled()
    {
        Stop();
        _oneShotCount = 0;
    }

    /// <summary>
    /// Adds this source's sound to an interleaved stereo buffer at <paramref name="outputFrequency"/>,
    /// resampling by the clip's rate and the pitch, and moves the playheads on. <paramref name="gain"/>
    /// is the volume after master volume and distance; <paramref name="pan"/> runs from -1 (left) to 1 (right).
    /// </summary>
    public void MixInto(Span<float> stereo, int outputFrequency, float gain, float pan)
    {
        if (AudioListener.Pause)
        {
            return;
        }

        int frames = stereo.Length / 2;
        float left = gain * MathF.Min(1f, 1f - pan);
        float right = gain * MathF.Min(1f, 1f + pan);
        bool audible = !Mute && gain > 0f;

        if (IsPlaying && Clip is not null)
        {
            double step = Clip.Frequency * (double)Pitch / outputFrequency;
            float v = Volume;
            for (int i = 0; i < frames && _playing; i++)
            {
                if (audible)
                {
                    AddFrame(stereo, i, Clip, _frame, Loop, v * left, v * right);
                }

                _frame = Advance(_frame, step, Clip, Loop, ref _playing);
            }
        }

        for (int s = _oneShotCount - 1; s >= 0; s--)
        {
            ref var shot = ref _oneShots[s];
            double step = shot.Clip.Frequency * (double)Pitch / outputFrequency;
            float v = Volume * shot.Volume;
            for (int i = 0; i < frames && shot.Frame < shot.Clip.SampleCount; i++)
            {
                if (audible)
                {
                    AddFrame(stereo, i, shot.Clip, shot.Frame, false, v * left, v * right);
                }

                shot.Frame += step;
            }

            if (shot.Frame >= shot.Clip.SampleCount)
            {
                RemoveOneShot(s);
            }
        }
    }

    private static void AddFrame(Span<float> stereo, int i, AudioClip clip, double frame, bool wrap, float left, float right)
    {
        float l = clip.SampleAt(frame, 0, wrap);
        float r = clip.Channels > 1 ? clip.SampleAt(frame, 1, wrap) : l;
        stereo[2 * i] += l * left;
        stereo[(2 * i) + 1] += r * right;
    }

    private static double Advance(double frame, double step, AudioClip clip, bool loop, ref bool playing)
    {
        frame += step;
        int length = clip.SampleCount;
        if (frame < length)
        {
            return frame;
        }

        if (loop && length > 0)
        {
            return frame % length;
        }

        playing = false;
        return 0;
    }

    private void RemoveOneShot(int index)
    {
        Array.Copy(_oneShots, index + 1, _oneShots, index, _oneShotCount - index - 1);
        _oneShotCount--;
        _oneShots[_oneShotCount] = default;
    }

    private struct OneShot
    {
        public AudioClip Clip;
        public double Frame;
        public float Volume;

        public OneShot(AudioClip clip, double frame, float volume)
        {
            Clip = clip;
            Frame = frame;
            Volume = volume;
        }
    }
}
