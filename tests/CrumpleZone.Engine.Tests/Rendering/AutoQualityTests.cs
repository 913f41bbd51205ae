/*
 * Checks how the quality level is picked from the renderer's name and then lowered when a scene
 * runs slowly. Frame times are passed straight to AutoQuality.Frame, so no real time goes by and
 * the results do not depend on the machine. The usual order is Enable, then RendererKnown for the
 * starting level, then a run of frames for one scene. The level and the log are what the tests
 * read back.
 */
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Rendering;

namespace CrumpleZone.Engine.Tests.Rendering;

public sealed class AutoQualityTests : LoopTest
{
    private readonly Scene _scene;

    public AutoQualityTests()
    {
        Loop.Scenes.Register(1, "Proving Ground", _ => { });
        Loop.LoadSceneNow(1);
        _scene = Loop.ActiveScene!;
    }

    /// <summary>
    /// Feeds fps * seconds frames of 1 / fps each, rounded down: 20 fps for 5 s is 100 frames of
    /// 0.05 s. Without a scene it uses the one loaded by the constructor.
    /// </summary>
    private void Frames(float fps, float seconds, Scene? scene = null)
    {
        for (int i = 0; i < (int)(fps * seconds); i++)
        {
            AutoQuality.Frame(1f / fps, scene ?? _scene);
        }
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 0)]
    [InlineData("softpipe", 0)]
    [InlineData("SwiftShader Device (Subzero)", 0)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", 2)]
    [InlineData("NVIDIA GeForce GTX 1060/PCIe/SSE2", 2)]
    public void Auto_starts_from_what_the_renderer_is_and_says_why(string renderer, int level)
    {
        // Starts from a level that no case expects, so a pass means the level was really changed.
        QualitySettings.SetQualityLevel(3);
        AutoQuality.Enable();

        AutoQuality.RendererKnown(renderer);

        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal(1, Log.Count($"Auto quality: {QualitySettings.Names[level]}, because the renderer is {renderer}"));
    }

    [Fact]
    public void A_scene_that_stays_under_30_fps_steps_down_one_level_a_stretch_and_never_back_up()
    {
        AutoQuality.Enable();
        AutoQuality.RendererKnown("Some GPU");
        Assert.Equal(2, QualitySettings.GetQualityLevel());

        // The extra 0.2 s carries the run just past the end of one stretch, but not far enough for
        // a second step.
        Frames(20f, AutoQuality.SettleSeconds + AutoQuality.StretchSeconds + 0.2f);
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.True(Log.Contains("Auto quality: High -> Medium, 20 fps over 3 s in Proving Ground."));

        // Still slow: one more step after the next stretch; then fast again, and it stays down.
        Frames(25f, AutoQuality.SettleSeconds + AutoQuality.StretchSeconds + 0.2f);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Frames(200f, 6f);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
    }

    [Theory]
    [InlineData(31f)]
    [InlineData(60f)]
    public void A_scene_at_30_fps_or_more_keeps_its_level(float fps)
    {
        AutoQuality.Enable();
        AutoQuality.RendererKnown("Some GPU");

        Frames(fps, 12f);

        Assert.Equal(2, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void Only_the_first_seconds_of_a_scene_are_watched_and_each_new_scene_is_watched_again()
    {
        AutoQuality.Enable();
        AutoQuality.RendererKnown("Some GPU");
        Frames(60f, AutoQuality.WatchSeconds + 2f);

        // A slow patch later in the scene (a big crash, say) leaves the level alone.
        Frames(10f, 5f);
        Assert.Equal(2, QualitySettings.GetQualityLevel());

        // The watch belongs to the scene object, so a new one is judged afresh and the same slow
        // frames now cost one level.
        var garage = new Scene(Loop, "Garage", 0);
        Frames(10f, 5f, garage);
        Assert.Equal(1, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void An_explicit_level_is_kept_and_a_loading_stall_does_not_count()
    {
        AutoQuality.RendererKnown("llvmpipe");
        QualitySettings.SetQualityLevel(3);
        Frames(10f, 8f);
        Assert.Equal(3, QualitySettings.GetQualityLevel());

        AutoQuality.Enable();
        // One normal frame opens the scene, then ten frames of a whole second stand for the stall.
        // Level 0 comes from the renderer reported earlier, so no step may be logged.
        AutoQuality.Frame(0.016f, _scene);
        for (int i = 0; i < 10; i++)
        {
            AutoQuality.Frame(1f, _scene);
        }

        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.False(Log.Contains("->"));
    }
}
