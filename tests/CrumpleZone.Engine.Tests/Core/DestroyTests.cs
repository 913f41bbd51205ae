/*
 * Checks when a destroyed object dies and what goes with it. Destroy called between frames works
 * at once, called from a component during a frame it waits for the end of that frame, and with a
 * delay it waits for scaled time. Destruction takes the whole subtree, after which lookups no
 * longer return the objects and the references still held report not alive. Probe.Journal, a
 * static list, records the hooks in the order they were raised.
 */
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Core;

public sealed class DestroyTests : LoopTest
{
    [Fact]
    public void Destroy_during_a_frame_takes_effect_at_its_end()
    {
        var victim = Add<Probe>("victim");
        var child = Add<Probe>("child", victim.Transform);
        var killer = new SceneObject("killer").AddComponent<Killer>();
        killer.Target = victim.SceneObject;
        Loop.Frame(0.005f);

        // Killer notes these two flags while the frame is still running; the checks after them see
        // the state once the frame has ended.
        Assert.True(killer.AliveAfterDestroyCall);
        Assert.True(killer.AliveInAfterUpdate);
        Assert.False(victim.SceneObject.IsAlive);
        Assert.False(victim.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(EngineObject.IsLive(child.SceneObject));
        // The whole subtree is disabled before the first destroyed hook runs, and in both passes
        // the parent comes before the child.
        Assert.Equal(["victim.disabled", "child.disabled", "victim.destroyed", "child.destroyed"], Probe.Journal.Where(l => l.EndsWith("disabled", StringComparison.Ordinal) || l.EndsWith("destroyed", StringComparison.Ordinal)));
        Assert.DoesNotContain(victim.SceneObject, Loop.ActiveScene!.RootObjects);
        Assert.DoesNotContain(victim.SceneObject, Loop.AllObjects());
    }

    [Fact]
    public void A_destroyed_object_gets_no_more_hooks()
    {
        var victim = Add<Probe>("victim");
        Loop.Frame(0.005f);
        EngineObject.Destroy(victim.SceneObject);
        // Cleared after Destroy, which raises hooks of its own. From here on neither further
        // frames nor a second Destroy of the dead object may add an entry.
        Probe.Journal.Clear();

        Loop.RunFrames(3, 0.02f);
        EngineObject.Destroy(victim.SceneObject);

        Assert.Empty(Probe.Journal);
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object_and_counts_as_missing()
    {
        var marker = new SceneObject("o").AddComponent<Marker>();
        var obj = marker.SceneObject;

        EngineObject.Destroy(marker);

        // No frame is run in this test: outside a frame the component is gone as soon as Destroy
        // returns, while its object lives on.
        Assert.False(marker.IsAlive);
        Assert.True(obj.IsAlive);
        Assert.Null(obj.GetComponent<Marker>());
        Assert.Empty(obj.Components);
        Assert.Null(Loop.FindFirst<Marker>());
    }

    [Fact]
    public void A_delayed_destroy_waits_for_scaled_time()
    {
        var marker = new SceneObject("o").AddComponent<Marker>();
        EngineObject.Destroy(marker.SceneObject, 0.5f);

        // 20 frames use 0.4 s of the 0.5 s delay, the 20 frames at time scale 0 add nothing, and
        // the last 6 bring the total to 0.52 s.
        Loop.RunFrames(20, 0.02f);
        Assert.True(marker.IsAlive);
        Time.TimeScale = 0f;
        Loop.RunFrames(20, 0.02f);
        Assert.True(marker.IsAlive);
        Time.TimeScale = 1f;
        Loop.RunFrames(6, 0.02f);

        Assert.False(marker.IsAlive);
    }

    [Fact]
    public void Everything_of_a_disposed_loop_reports_not_alive()
    {
        var live = Add<Probe>("live");
        var template = SceneObject.CreateTemplate("template");
        var templateMarker = template.AddComponent<Marker>();
        var inactive = new SceneObject("inactive");
        inactive.SetActive(false);
        // With this the loop holds a persistent object, a template with a component and an
        // inactive object, so disposal has to reach more than the active objects of the scene.
        SceneObject.DontDestroyOnLoad(live.SceneObject);
        Loop.Frame(0.005f);

        Loop.Dispose();

        Assert.False(live.IsAlive);
        Assert.False(live.Transform.IsAlive);
        Assert.False(template.IsAlive);
        Assert.False(templateMarker.IsAlive);
        Assert.False(inactive.IsAlive);
        Assert.Contains("live.destroyed", Probe.Journal);
        Assert.Null(GameLoop.Current);
    }

    [Fact]
    public void Copying_a_destroyed_object_is_refused()
    {
        var o = new SceneObject("o");
        EngineObject.Destroy(o);

        // The reference itself is not null after Destroy, so the refusal has to come from the
        // object's dead state.
        Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(o));
    }

    [Fact]
    public void Throwing_teardown_hooks_are_logged_and_the_destruction_completes()
    {
        var fragile = new SceneObject("fragile").AddComponent<FragileTeardown>();
        var neighbour = fragile.SceneObject.AddComponent<Probe>();
        var child = Add<Probe>("child", fragile.Transform);

        EngineObject.Destroy(fragile.SceneObject);

        // Both teardown hooks of this component throw, yet its own death, its neighbour's and the
        // child's must still follow. An exception that escaped would leave the subtree half
        // destroyed.
        Assert.False(fragile.IsAlive);
        Assert.False(child.IsAlive);
        Assert.Equal(["fragile.destroyed", "child.destroyed"], Calls("destroyed"));
        Assert.True(Log.Contains("FragileTeardown.OnDisabled on \"fragile\" failed", LogLevel.Error));
        Assert.True(Log.Contains("FragileTeardown.OnDestroyed on \"fragile\" failed", LogLevel.Error));
        Assert.False(neighbour.IsAlive);
    }
}
