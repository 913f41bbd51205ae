/*
 * Checks the gain and pan that AudioMixer.Place gives one source for a listener's transform,
 * without playing any sound. SourceAt builds the source inside a fresh GameLoop, and each test
 * hands it to Place with a turned, unturned or null listener. The engine's statics are reset
 * before the loop is made and again after it is disposed, so no state carries over between tests.
 */
using System.Numerics;
using CrumpleZone.Desktop.Audio;
using CrumpleZone.Engine.Audio;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Desktop.Tests.Audio;

public sealed class AudioPlacementTests : IDisposable
{
    private readonly GameLoop _loop;

    public AudioPlacementTests()
    {
        EngineStatics.Reset();
        _loop = new GameLoop();
    }

    public void Dispose()
    {
        _loop.Dispose();
        EngineStatics.Reset();
    }

    private static AudioSource SourceAt(Vector3 position, float spatialBlend)
    {
        var source = new SceneObject("engine sound").AddComponent<AudioSource>();
        source.Transform.Position = position;
        source.SpatialBlend = spatialBlend;
        source.MinDistance = 2f;
        return source;
    }

    /// <summary>
    /// With MinDistance 2, a fully positional source at 20 has gain 2 / 20 = 0.1, and one at 1,
    /// inside that distance, stays at 1. The blend mixes this with the flat gain of 1: at 0.5, 0.5
    /// * 1 + 0.5 * 0.1 = 0.55.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 50f, 1f)]
    [InlineData(1f, 0f, 1f, 1f)]
    [InlineData(1f, 0f, 20f, 0.1f)]
    [InlineData(0.5f, 0f, 20f, 0.55f)]
    public void Positional_sounds_fade_with_distance_by_their_blend(float blend, float x, float z, float expectedGain)
    {
        var ears = new SceneObject("ears").Transform;
        var (gain, _) = AudioMixer.Place(SourceAt(new Vector3(x, 0f, z), blend), ears);

        Assert.Equal(expectedGain, gain, 3);
    }

    [Fact]
    public void A_sound_on_the_listeners_right_pans_right_whichever_way_the_listener_turns()
    {
        var ears = new SceneObject("ears").Transform;
        ears.LookAt(new Vector3(-1f, 0f, 0f)); // facing -x: its right is +z

        var (_, right) = AudioMixer.Place(SourceAt(new Vector3(0f, 0f, 5f), 1f), ears);
        var (_, left) = AudioMixer.Place(SourceAt(new Vector3(0f, 0f, -5f), 1f), ears);
        var (_, flat) = AudioMixer.Place(SourceAt(new Vector3(0f, 0f, 5f), 0f), ears);

        Assert.True(right > 0.5f, $"pan {right}");
        Assert.True(left < -0.5f, $"pan {left}");
        // Same place as the right-hand source, but with blend 0 the position must not pan it at
        // all.
        Assert.Equal(0f, flat);
    }

    [Fact]
    public void Without_a_listener_every_sound_plays_flat()
    {
        Assert.Equal((1f, 0f), AudioMixer.Place(SourceAt(new Vector3(30f, 0f, 0f), 1f), null));
    }
}
