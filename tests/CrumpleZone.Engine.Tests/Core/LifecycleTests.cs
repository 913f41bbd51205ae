/*
 * Checks the order and number of component hooks as objects are created, activated, disabled,
 * reparented or made to throw. Probes write "label.hook" entries to the static Probe.Journal, and
 * the tests compare the whole journal or the entries that Calls picks out by hook. Create, enabled
 * and disabled are raised at once by the call that causes them, whereas start and the update hooks
 * wait for a frame. Frame times are often kept below the fixed step of 0.02 s so that no physics
 * entries appear in the expected lists.
 */
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Core;

public sealed class LifecycleTests : LoopTest
{
    [Fact]
    public void First_frame_runs_create_enable_start_physics_update_after_in_that_order()
    {
        Add<Probe>("a");

        // Exactly one fixed step long, so the physics hook appears once, between start and update.
        Loop.Frame(0.02f);

        Assert.Equal(["a.create", "a.enabled", "a.start", "a.physics", "a.update", "a.after"], Probe.Journal);
    }

    [Fact]
    public void Start_runs_once_however_many_frames_pass()
    {
        Add<Probe>("a");

        Loop.RunFrames(5);

        Assert.Single(Calls("start"));
        Assert.Equal(5, Calls("update").Count);
    }

    [Fact]
    public void A_component_on_an_inactive_object_starts_only_after_activation()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        obj.AddComponent<Probe>();
        Loop.RunFrames(3, 0.005f);
        // An inactive object's component is created but neither enabled nor started, however many
        // frames pass.
        Assert.Equal(["a.create"], Probe.Journal);

        obj.SetActive(true);
        Assert.Equal(["a.create", "a.enabled"], Probe.Journal);

        // The time so far is 3 * 0.005 + 0.001 = 0.016 s, still short of a physics step, so the
        // exact list below has no physics entry.
        Loop.Frame(0.001f);
        Assert.Equal(["a.create", "a.enabled", "a.start", "a.update", "a.after"], Probe.Journal);
    }

    [Fact]
    public void A_disabled_component_starts_when_enabled_and_not_before()
    {
        var p = Add<Probe>("a");
        // Disabled before its first frame: the disabled hook is raised although start has not run,
        // and start stays pending until the component is enabled again.
        p.Enabled = false;
        Loop.RunFrames(3);
        Assert.Empty(Calls("start"));
        Assert.Single(Calls("disabled"));

        p.Enabled = true;
        Loop.Frame(1f / 60f);

        Assert.Single(Calls("start"));
        Assert.Single(Calls("update"));
    }

    [Fact]
    public void A_component_added_during_an_update_is_created_at_once_and_starts_next_frame_before_its_first_update()
    {
        Add<Spawner>("spawner");

        Loop.Frame(0.005f);
        int spawned = Probe.Journal.IndexOf("spawning");
        // Only entries after "spawning" count. They show that AddComponent raises create and
        // enabled before it returns, while update and after are held back for the rest of the
        // frame.
        Assert.Equal(["late.create", "late.enabled"], Probe.Journal.Skip(spawned + 1).Where(l => l.StartsWith("late", StringComparison.Ordinal)));
        Assert.DoesNotContain("late.update", Probe.Journal);
        Assert.DoesNotContain("late.after", Probe.Journal);

        Probe.Journal.Clear();
        Loop.Frame(0.005f);
        var late = Probe.Journal.Where(l => l.StartsWith("late", StringComparison.Ordinal)).ToList();
        // Start comes first in the next frame, so the new component never updates without having
        // started.
        Assert.Equal(["late.start", "late.update", "late.after"], late);
    }

    [Fact]
    public void Deactivating_and_activating_a_subtree_raises_hooks_in_hierarchy_order()
    {
        var root = Add<Probe>("root");
        var second = root.SceneObject.AddComponent<Probe>();
        // Both probes sit on the same object, so the second needs its own label to be told apart.
        second.Label = "root2";
        var child = Add<Probe>("child", root.Transform);
        Add<Probe>("grandchild", child.Transform);
        var sleeper = Add<Probe>("sleeper", root.Transform);
        sleeper.SceneObject.SetActive(false);
        Add<Probe>("sibling", root.Transform);
        Loop.Frame(1f / 60f);

        Probe.Journal.Clear();
        root.SceneObject.SetActive(false);
        // An object's components come first, in the order they were added, then its children depth
        // first: grandchild before sibling. The sleeper is missing because it was already
        // inactive.
        Assert.Equal(["root.disabled", "root2.disabled", "child.disabled", "grandchild.disabled", "sibling.disabled"], Probe.Journal);
        Assert.False(child.SceneObject.ActiveInHierarchy);
        // ActiveSelf keeps the child's own setting, which is why activating the root brings the
        // child back but not the sleeper.
        Assert.True(child.SceneObject.ActiveSelf);

        Probe.Journal.Clear();
        root.SceneObject.SetActive(true);
        Assert.Equal(["root.enabled", "root2.enabled", "child.enabled", "grandchild.enabled", "sibling.enabled"], Probe.Journal);
        Assert.False(sleeper.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Inactive_objects_get_no_updates()
    {
        var p = Add<Probe>("a");
        Loop.Frame(1f / 60f);
        p.SceneObject.SetActive(false);
        // Drops the first frame's entries and the disabled hook, so anything found later comes
        // from the three frames that follow.
        Probe.Journal.Clear();

        Loop.RunFrames(3);

        Assert.Empty(Probe.Journal);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_the_component()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var p = Add<Probe>("a");
        Probe.Journal.Clear();

        p.Transform.SetParent(parent.Transform);

        // No frame is run: SetParent itself raises the hook as soon as the new parent makes the
        // component inactive.
        Assert.Equal(["a.disabled"], Probe.Journal);
        Assert.False(p.IsActiveAndEnabled);
    }

    [Theory]
    [InlineData("OnStart")]
    [InlineData("OnInput")]
    [InlineData("OnPhysicsStep")]
    [InlineData("OnUpdate")]
    [InlineData("OnAfterUpdate")]
    public void A_throwing_hook_is_logged_with_its_component_and_the_loop_goes_on(string hook)
    {
        var thrower = new SceneObject("crashy").AddComponent<Thrower>();
        thrower.FailingHook = hook;
        Add<Probe>("after");

        // At 0.02 s each frame has one physics step, so OnPhysicsStep is called three times, just
        // like the hooks that run once per frame.
        Loop.RunFrames(3, 0.02f);

        var errors = Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        // A start hook that throws is not tried again, so it gives one call; the others throw anew
        // in each of the three frames.
        Assert.Equal(hook == "OnStart" ? 1 : 3, thrower.Calls);
        Assert.Equal(thrower.Calls, errors.Count);
        Assert.All(errors, e => Assert.Contains($"Thrower.{hook} on \"crashy\"", e.Text, StringComparison.Ordinal));
        Assert.Contains("boom from", errors[0].Text, StringComparison.Ordinal);
        // The healthy probe gets all its calls whichever hook fails next to it.
        Assert.Equal(3, Calls("update").Count);
        Assert.Equal(3, Calls("after").Count);
    }

    [Fact]
    public void After_a_throwing_update_the_next_components_still_update()
    {
        Add<Probe>("first");
        new SceneObject("crash1").AddComponent<Thrower>().FailingHook = "OnUpdate";
        Add<Probe>("second");
        new SceneObject("crash2").AddComponent<Thrower>().FailingHook = "OnUpdate";
        Add<Probe>("third");

        Loop.RunFrames(2, 0.005f);

        // Updates follow creation order. A thrower sits after the first and after the second
        // probe, so each failure has a healthy component behind it that must still run.
        Assert.Equal(["first.update", "second.update", "third.update", "first.update", "second.update", "third.update"], Calls("update"));
        // Two throwers over two frames.
        Assert.Equal(4, Log.Count("Thrower.OnUpdate", LogLevel.Error));
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("destroy now")]
    public void A_component_switched_off_earlier_in_the_same_phase_is_not_called(string action)
    {
        var parent = new SceneObject("parent");
        // Created before the target, so it updates first and can switch the target off before the
        // target's turn in the same phase.
        var switcher = new SceneObject("switcher").AddComponent<Switcher>();
        switcher.Target = Add<Probe>("target", parent.Transform);
        switcher.Action = action;

        Loop.RunFrames(3, 0.005f);

        // One update and one after in three frames: the target completes a single frame, then is
        // skipped already in the frame that switches it off. A loop working from a stale list
        // would add a second update.
        Assert.Equal(["target.update"], Calls("update"));
        Assert.Equal(["target.after"], Calls("after"));
    }
}
