/*
 * Checks playback by calling MixInto directly with an interleaved stereo buffer, an output rate, a
 * gain and a pan, so no sound device is needed. Sources come from the Source helper, and many play
 * a Ramp clip whose sample values equal their frame numbers, so a mixed value shows where the
 * playhead read. TimeSamples then tells how far the playhead moved. The last test never mixes and
 * lets the frames of the inherited Loop move the playhead.
 */
using CrumpleZone.Engine.Audio;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Audio;

public sealed class AudioSourceTests : LoopTest
{

    // A mono ramp 0, 1, 2, ... so that the mixed value tells which frame was read.
    private static AudioClip Ramp(int frames, int frequency)
    {
        var samples = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            samples[i] = i;
        }

        return AudioClip.Create("ramp", samples, 1, frequency);
    }

    private AudioSource Source(AudioClip clip)
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    [Fact]
    public void Clip_length_is_frames_over_frequency()
    {
        // 88200 values in two channels make 44100 frames, which last 2 s at 22050 Hz. Three values
        // cannot be divided into stereo frames, so Create must refuse them.
        var stereo = AudioClip.Create("s", new float[44100 * 2], 2, 22050);

        Assert.Equal(44100, stereo.SampleCount);
        Assert.Equal(2f, stereo.Length);
        Assert.Throws<ArgumentException>(() => AudioClip.Create("odd", new float[3], 2, 44100));
    }

    [Theory]
    [InlineData(44100, 1f, 1.0)]
    [InlineData(22050, 1f, 0.5)]
    [InlineData(44100, 2f, 2.0)]
    [InlineData(11025, 0.5f, 0.125)]
    public void Mixing_resamples_by_clip_rate_and_pitch(int clipFrequency, float pitch, double framesPerOutputFrame)
    {
        var source = Source(Ramp(10_000, clipFrequency));
        source.Pitch = pitch;
        source.Play();
        var buffer = new float[2 * 64];

        source.MixInto(buffer, 44100, 1f, 0f);

        // The playhead moves clip rate / output rate * pitch frames for each output frame. For
        // 11025 Hz at pitch 0.5 that is 0.25 * 0.5 = 0.125, so 64 output frames move it by 8.
        Assert.Equal((int)(64 * framesPerOutputFrame), source.TimeSamples);
        // Index 2 * 10 is the left value of output frame 10. At 0.125 it reads clip position 1.25,
        // so the expected value lies between two ramp samples and needs interpolation.
        Assert.Equal((float)(10 * framesPerOutputFrame), buffer[2 * 10], 3);
        Assert.Equal(buffer[2 * 10], buffer[(2 * 10) + 1]);
    }

    [Fact]
    public void Volume_gain_and_pan_scale_the_channels()
    {
        var source = Source(AudioClip.Create("one", [1f, 1f, 1f, 1f], 1, 44100));
        source.Volume = 0.5f;
        source.Play();
        var buffer = new float[4];

        source.MixInto(buffer, 44100, 0.8f, 1f);

        // A pan of 1 is fully right: the left value is silent and the right one is 1 * 0.5
        // (volume) * 0.8 (gain) = 0.4.
        Assert.Equal(0f, buffer[0]);
        Assert.Equal(0.4f, buffer[1], 5);
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_at_its_end_and_a_looping_one_wraps()
    {
        var once = Source(Ramp(100, 44100));
        var looped = Source(Ramp(100, 44100));
        looped.Loop = true;
        once.Play();
        looped.Play();
        var buffer = new float[2 * 150];

        once.MixInto(buffer, 44100, 1f, 0f);
        Array.Clear(buffer);
        looped.MixInto(buffer, 44100, 1f, 0f);

        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        // 150 output frames over a 100-frame clip leave the playhead at 50, and output frame 120
        // reads clip frame 20 of the second round.
        Assert.Equal(50, looped.TimeSamples);
        Assert.Equal(20f, buffer[2 * 120]);
    }

    [Fact]
    public void Paused_sources_and_the_global_pause_hold_the_playhead_and_stay_silent()
    {
        var source = Source(Ramp(1000, 44100));
        source.Play();
        var buffer = new float[2 * 32];
        source.Pause();
        source.MixInto(buffer, 44100, 1f, 0f);
        Assert.Equal(0, source.TimeSamples);
        Assert.True(source.IsPaused);

        // Lifting the source's own pause first makes the global flag the only thing holding the
        // playhead in the second mix.
        source.UnPause();
        AudioListener.Pause = true;
        source.MixInto(buffer, 44100, 1f, 0f);

        Assert.Equal(0, source.TimeSamples);
        Assert.All(buffer, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void One_shots_overlap_the_clip_and_end_on_their_own()
    {
        var source = Source(AudioClip.Create("hum", new float[1000].Select(_ => 0.25f).ToArray(), 1, 44100));
        source.Loop = true;
        source.Play();
        source.PlayOneShot(AudioClip.Create("bang", [1f, 1f, 1f, 1f], 1, 44100), 0.5f);
        var buffer = new float[2 * 8];

        source.MixInto(buffer, 44100, 1f, 0f);

        // The first four frames carry both sounds, 0.25 + 1 * 0.5 = 0.75. Frame 6 lies past the
        // four-frame shot, so only the looping hum is left.
        Assert.Equal(0.75f, buffer[0], 5);
        Assert.Equal(0.25f, buffer[2 * 6], 5);
        Assert.False(source.HasOneShots);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Without_a_device_the_frame_clock_ends_the_clip_on_time()
    {
        var source = Source(Ramp(44100, 44100));
        source.Play();

        // The clip lasts 1 s: after 0.5 s it is half played, and after 1.1 s its end has passed.
        Loop.RunSeconds(0.5f, 0.05f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 1);

        Loop.RunSeconds(0.6f, 0.05f);
        Assert.False(source.IsPlaying);
    }
}
