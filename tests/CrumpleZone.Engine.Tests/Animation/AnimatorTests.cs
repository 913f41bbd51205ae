/*
 * Checks how an Animator turns elapsed time into a normalized position within a state and passes
 * it to that state's pose callback. Time arrives either through frames of the inherited Loop or
 * through a direct Advance call. The tests register states with AddState, start one with Play by
 * name or by hash, then compare the values the callback got or what GetCurrentStateInfo reports.
 */
using System.Numerics;
using CrumpleZone.Engine.Animation;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Animation;

public sealed class AnimatorTests : LoopTest
{

    [Fact]
    public void StringToHash_is_stable_and_tells_names_apart()
    {
        Assert.Equal(Animator.StringToHash("Open"), Animator.StringToHash("Open"));
        Assert.NotEqual(Animator.StringToHash("Open"), Animator.StringToHash("Close"));
        // The constant is above int.MaxValue, so the cast compiles only inside unchecked.
        Assert.Equal(unchecked((int)2166136261), Animator.StringToHash(""));
    }

    [Fact]
    public void A_state_plays_over_its_length_and_holds_its_last_pose()
    {
        var animator = new SceneObject("door").AddComponent<Animator>();
        var seen = new List<float>();
        animator.AddState("Open", 0.4f, t => seen.Add(t));
        animator.Play(Animator.StringToHash("Open"));

        Loop.RunFrames(6, 0.1f);

        // Each 0.1 s frame is a quarter of the 0.4 s state, counted from the first frame on. The
        // end is reached in frame 4, and the callback still gets 1 in frames 5 and 6.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 1f, 1f], seen.Select(t => MathF.Round(t, 4)));
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Open"));
        Assert.Equal(1f, animator.GetCurrentStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void A_looping_state_wraps_the_pose_but_counts_the_repeats()
    {
        var animator = new SceneObject("blinker").AddComponent<Animator>();
        float last = -1f;
        animator.AddState("Blink", 0.2f, t => last = t, loop: true);
        animator.Play("Blink");

        Loop.RunFrames(3, 0.1f);

        // 0.3 s over a 0.2 s state is 1.5 lengths: the callback gets only the fraction, 0.5, while
        // NormalizedTime keeps the whole repeat.
        Assert.Equal(0.5f, last, 4);
        Assert.Equal(1.5f, animator.GetCurrentStateInfo().NormalizedTime, 4);
    }

    [Fact]
    public void Playing_the_current_state_again_goes_on_and_another_state_starts_over()
    {
        var animator = new SceneObject("door").AddComponent<Animator>();
        animator.AddState("Open", 1f, _ => { });
        animator.AddState("Close", 1f, _ => { });
        animator.Play("Open");
        animator.Advance(0.5f);

        animator.Play("Open");
        Assert.Equal(0.5f, animator.GetCurrentStateInfo().NormalizedTime);

        animator.Play("Close");
        Assert.Equal(0f, animator.GetCurrentStateInfo().NormalizedTime);

        // Close is already current here, so an explicit start time takes effect even where a plain
        // Play would just go on.
        animator.Play("Close", 0, 0.75f);
        Assert.Equal(0.75f, animator.GetCurrentStateInfo().NormalizedTime);
    }

    [Fact]
    public void A_copied_object_poses_itself_not_the_original()
    {
        var template = SceneObject.CreateTemplate("hood");
        var animator = template.AddComponent<Animator>();
        // The callback gets the animator it runs for as an argument. A lambda that captured the
        // local variable instead would go on moving the template when the copy plays.
        animator.AddState("Lift", 1f, (a, t) => a.Transform.LocalPosition = new Vector3(0, t, 0));

        var copy = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        copy.Play("Lift");
        copy.Advance(0.5f);

        Assert.Equal(0.5f, copy.Transform.LocalPosition.Y);
        Assert.Equal(0f, template.Transform.LocalPosition.Y);
    }

    [Fact]
    public void An_unknown_state_changes_nothing()
    {
        var animator = new SceneObject("door").AddComponent<Animator>();
        animator.AddState("Open", 1f, _ => { });
        animator.Play("Open");

        animator.Play("Missing");

        Assert.True(animator.GetCurrentStateInfo().IsName("Open"));
    }
}
