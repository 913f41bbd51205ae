/*
 * Checks that the garage music carries on as one instance across scene changes, that repeated
 * clicks on the garage button start one load, and that the composed loop is sound and joins up
 * without a click. Each test registers the scenes it needs in its own game loop and steps frames
 * by hand at a fixed 1/60 s. The composed samples are the one thing the tests share, so they may
 * only be read.
 */
using CrumpleZone.Game.Content.Music;
using CrumpleZone.Game.Garage;

namespace CrumpleZone.Game.Tests.Garage;

public sealed class SoundtrackAndButtonTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Static because xUnit builds a new instance of the class for each test case; the music is
    /// composed once, on first use.
    /// </summary>
    private static readonly Lazy<float[]> Loop = new(GarageSoundtrack.Compose);
    private readonly TestLoop _test = new();
    private readonly GameLoop _loop;

    public SoundtrackAndButtonTests()
    {
        _loop = _test.Loop;
    }

    public void Dispose() => _test.Dispose();

    [Fact]
    public void Loading_the_garage_a_second_time_keeps_one_soundtrack_and_the_music_plays_on()
    {
        // 2000 mono samples at 1000 Hz last 2 s, longer than the 40 frames (about 0.67 s) run
        // here, so the play position cannot wrap and spoil the comparison at the end.
        var clip = AudioClip.Create("Music", new float[2000], 1, 1000);
        _loop.Scenes.Register(0, "Garage", _ => Music(clip));
        _loop.Scenes.Register(1, "Drive", _ => { });
        _loop.LoadSceneNow(0);
        _loop.RunFrames(30, Dt);
        var first = _loop.FindFirst<Brint_Soundtrack>()!;
        float playedFor = first.audioSource!.Time;

        _loop.LoadSceneNow(1);
        _loop.RunFrames(5, Dt);
        _loop.LoadSceneNow(0);
        _loop.RunFrames(5, Dt);

        Assert.Single(_loop.FindAll<Brint_Soundtrack>());
        Assert.Same(first, _loop.FindFirst<Brint_Soundtrack>());
        Assert.True(first.audioSource.IsPlaying);
        // A source restarted by the second garage load would stand near 5 frames, well short of
        // the 30 played before leaving.
        Assert.True(first.audioSource.Time > playedFor);
    }

    [Fact]
    public void Two_clicks_on_the_garage_button_start_one_scene_load()
    {
        int builds = 0;
        _loop.Scenes.Register(0, "Menu", _ => { });
        _loop.Scenes.Register(1, "Drive", _ => builds++);
        _loop.LoadSceneNow(0);
        var button = new SceneObject("Start").AddComponent<Brint_UI_Button_Garage>();
        button.targetSceneIndex = 1;

        button.OnClick();
        button.OnClick();
        _loop.RunFrames(3, Dt);
        // The first two clicks fall within one frame; this one comes after the load has had frames
        // to run.
        button.OnClick();
        _loop.RunFrames(3, Dt);

        Assert.Equal(1, builds);
    }

    [Fact]
    public void The_composed_music_is_finite_audible_and_a_whole_number_of_beats()
    {
        var samples = Loop.Value;
        Assert.Equal(GarageSoundtrack.LoopFrames * 2, samples.Length);
        Assert.All(samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= GarageSoundtrack.Peak + 1e-6f));

        double sum = 0;
        foreach (float s in samples)
        {
            sum += s * s;
        }

        double rms = Math.Sqrt(sum / samples.Length);
        Assert.InRange(rms, 0.08, 0.5);
        // Frequency * 60 / Tempo is the frames in one beat; the check below counts four beats to a
        // bar.
        float beats = GarageSoundtrack.LoopFrames / (GarageSoundtrack.Frequency * 60f / GarageSoundtrack.Tempo);
        Assert.Equal(GarageSoundtrack.Bars * 4, beats, 2);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_music_wraps_from_its_last_sample_to_its_first_without_a_click(int channel)
    {
        var samples = Loop.Value;
        int frames = samples.Length / 2;
        var steps = new float[frames - 1];
        for (int i = 0; i < frames - 1; i++)
        {
            // Channels are interleaved, so frame i of a channel sits at 2 * i + channel. The wrap
            // from last to first is left out and measured separately as the seam.
            steps[i] = MathF.Abs(samples[(2 * (i + 1)) + channel] - samples[(2 * i) + channel]);
        }

        Array.Sort(steps);
        // With 10,000 steps this is index 9990, so the nine largest jumps cannot raise the limit.
        float typical = steps[(int)(steps.Length * 0.999)];
        float seam = MathF.Abs(samples[channel] - samples[(2 * (frames - 1)) + channel]);

        // A click is a jump far beyond what the music does from one sample to the next anywhere else.
        Assert.True(seam <= typical, $"seam step {seam} against the loop's 99.9th percentile step {typical}");
    }

    /// <summary>
    /// Runs on every load of the garage scene, so the second load really does add a rival
    /// soundtrack.
    /// </summary>
    private static void Music(AudioClip clip)
    {
        var obj = new SceneObject("Soundtrack");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        obj.AddComponent<Brint_Soundtrack>(s => s.AuthoringReset());
    }
}
