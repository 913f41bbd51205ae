/*
 * Checks how scene loads swap the objects of one scene for those of another. The constructor
 * registers two small scenes, Garage at index 0 and Track at index 1, each of which builds a probe
 * that writes its hook calls to a shared journal. Most tests open the garage at once, request a
 * load, and run frames, because a requested load is carried out only when the next frame begins.
 * The journal then shows the order of teardown and setup.
 */
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Core;

public sealed class SceneLoadTests : LoopTest
{
    /// <summary>
    /// Numbers the garage probes, so "garage2" can only come from a second build.
    /// </summary>
    private int _garageBuilds;

    public SceneLoadTests()
    {
        Loop.Scenes.Register(0, "Garage", _ =>
        {
            _garageBuilds++;
            Add<Probe>("garage" + _garageBuilds);
        });
        Loop.Scenes.Register(1, "Track", _ => Add<Probe>("track"));
    }

    [Fact]
    public void A_load_replaces_the_open_scenes_at_the_next_frame_boundary()
    {
        Loop.LoadSceneNow(0);
        var garage = Loop.FindFirst<Probe>()!;
        var loose = Add<Probe>("loose");
        // Lets the first start and update pass, so that after the clear the journal holds nothing
        // but the load and the frame that follows it.
        Loop.Frame(0.005f);
        Probe.Journal.Clear();

        var op = Loop.LoadSceneAsync(1)!;

        // The request alone changes nothing: the old scene stays active and its objects stay alive
        // until the next frame.
        Assert.False(op.IsDone);
        Assert.Equal(0, Loop.ActiveScene!.BuildIndex);
        Assert.True(garage.IsAlive);

        Loop.Frame(0.005f);

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, Loop.ActiveScene!.BuildIndex);
        Assert.Equal("Track", Loop.ActiveScene.Name);
        Assert.False(garage.IsAlive);
        Assert.False(loose.IsAlive);
        // The old scene is torn down completely before the new one is built, each object being
        // disabled before it is destroyed. The new probe then gets its start and first update in
        // that same frame.
        Assert.Equal(
            ["garage1.disabled", "garage1.destroyed", "loose.disabled", "loose.destroyed", "track.create", "track.enabled", "track.start", "track.update", "track.after"],
            Probe.Journal);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_with_their_children()
    {
        Loop.LoadSceneNow(0);
        var keeper = Add<Probe>("keeper");
        var child = Add<Probe>("keeperChild", keeper.Transform);
        // Marking the child keeps its whole hierarchy, so the parent survives too.
        SceneObject.DontDestroyOnLoad(child.SceneObject);
        Loop.Frame(0.005f);

        Loop.LoadSceneAsync(1);
        Loop.RunFrames(2, 0.005f);

        Assert.True(keeper.IsAlive);
        Assert.True(child.IsAlive);
        Assert.DoesNotContain("keeper.destroyed", Probe.Journal);
        Assert.DoesNotContain("keeper.disabled", Probe.Journal);
        Assert.Equal(1, Loop.ActiveScene!.BuildIndex);
        // Kept objects move to a scene of their own with index -1, which counts as loaded but is
        // not the active one.
        Assert.Equal(-1, keeper.SceneObject.Scene!.BuildIndex);
        Assert.Same(keeper.SceneObject.Scene, child.SceneObject.Scene);
        Assert.Contains(keeper.SceneObject.Scene, Loop.LoadedScenes);
        // One frame before the load and two after it make three updates, so the load costs the
        // keeper none.
        Assert.Equal(3, Calls("update").Count(l => l.StartsWith("keeper.", StringComparison.Ordinal)));
    }

    [Fact]
    public void Objects_made_while_the_old_scene_is_torn_down_land_in_the_new_one()
    {
        Loop.LoadSceneNow(0);
        // Its destruction creates "debris" in the middle of the teardown, when the old scene is
        // going away and the new one has not been built.
        new SceneObject("wreck").AddComponent<DebrisOnDestroy>();

        Loop.LoadSceneAsync(1);
        Loop.RunFrames(2, 0.005f);

        var debris = SceneObject.Find("debris");
        Assert.NotNull(debris);
        Assert.Same(Loop.ActiveScene, debris.Scene);
        Assert.True(debris.Scene!.IsLoaded);
        Assert.Contains(debris.GetComponent<Probe>(), Loop.FindAll<Probe>());
        // The debris updates in both frames, including the one in which it was made.
        Assert.Equal(2, Calls("update").Count(l => l.StartsWith("debris.", StringComparison.Ordinal)));
    }

    [Fact]
    public void Reloading_builds_the_active_scene_afresh()
    {
        Loop.LoadSceneNow(0);
        var first = Loop.FindFirst<Probe>()!;

        var op = Loop.ReloadActiveScene()!;
        Loop.Frame(0.005f);

        Assert.True(op.IsDone);
        Assert.Equal(2, _garageBuilds);
        Assert.False(first.IsAlive);
        Assert.Equal("garage2", Loop.FindFirst<Probe>()!.Name);
        Assert.Equal(0, Loop.ActiveScene!.BuildIndex);
    }

    [Fact]
    public void A_load_reports_completion_once()
    {
        Loop.LoadSceneNow(0);
        var op = Loop.LoadSceneAsync(1)!;
        int completed = 0;
        // Subscribing after the request is early enough, since the load waits for the next frame.
        // The two frames after that must not raise the event again.
        op.Completed += _ => completed++;

        Loop.RunFrames(3, 0.005f);

        Assert.Equal(1, completed);
    }

    [Fact]
    public void An_unknown_build_index_is_logged_and_changes_nothing()
    {
        Loop.LoadSceneNow(0);

        // A refused load returns null instead of an operation, so callers have to check the
        // result.
        Assert.Null(Loop.LoadSceneAsync(7));
        Loop.Frame(0.005f);

        Assert.True(Log.Contains("Scene 7 cannot be loaded", LogLevel.Error));
        Assert.Equal(0, Loop.ActiveScene!.BuildIndex);
    }

    [Fact]
    public void The_catalogue_lists_scenes_by_build_index()
    {
        Assert.Equal([0, 1], Loop.Scenes.BuildIndices);
        Assert.Equal("Track", Loop.Scenes.NameOf(1));
        // An unregistered index gives an empty name and does not throw.
        Assert.Equal("", Loop.Scenes.NameOf(5));
    }
}
