/*
 * Records a real crash in the crash lab and checks that its replay can be opened, watched, paused
 * and closed without disturbing the present. The constructor picks the car, drives it into the
 * wall and lets it settle, so a test starts with a crash already recorded. The tests open and
 * close the replay with P and look at the camera, the HUD and the particle effects between those
 * presses. NearestBody and AssertFramedOnThePlayer do the geometric checks on the view.
 */
using CrumpleZone.Game.Replay;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Scenes;

/// <summary>The crash replay as the player opens it in the crash lab after driving the muscle car into the wall.</summary>
public sealed class ReplaySceneTests : IDisposable
{
    private readonly SceneTestHost _host = new();
    private readonly List<Collider> _overlaps = new();

    public ReplaySceneTests()
    {
        _host.Loop.LoadSceneNow(CrashLabScene.BuildIndex);
        for (int i = 0; i < 3; i++)
        {
            // N is held for two frames and released for ten, three times over, so three separate
            // presses step through to the car wanted.
            Frames(2, Key.N);
            Frames(10);
        }

        Frames(30);
        // Full throttle for 330 frames (5.5 × 60) carries the car to the wall; the 90 frames
        // without keys after it give the crash time to finish and the replay time to be offered.
        Frames((int)(5.5f * 60), Key.W);
        Frames(90);
    }

    public void Dispose() => _host.Dispose();

    private static Zelvo_CarController Player => Zelvo_SceneManager.Instance.activePlayerVehicle!;

    private CrashReplayControls Controls => _host.Loop.FindFirst<CrashReplayControls>()!;

    private static Transform View => Camera.Main!.Transform;

    private void Frames(int count, params Key[] held) => _host.Frames(count, held);

    /// <summary>
    /// Goes through the vertices of the visible meshes in world space and keeps the smallest
    /// distance to the camera. It measures to vertices and not to faces, and stays at
    /// float.MaxValue if no mesh is active.
    /// </summary>
    private float NearestBody()
    {
        float best = float.MaxValue;
        foreach (var filter in Player.GetComponentsInChildren<MeshFilter>(false))
        {
            if (filter.SharedMesh is { } mesh && filter.SceneObject.ActiveInHierarchy)
            {
                var toWorld = filter.Transform.LocalToWorldMatrix;
                foreach (var v in mesh.VerticesSpan)
                {
                    best = MathF.Min(best, Vector3.Distance(Vector3.Transform(v, toWorld), View.Position));
                }
            }
        }

        return best;
    }

    private void AssertFramedOnThePlayer(string when)
    {
        // Aims one unit above the car's origin. A dot product over 0.99 allows the view to be
        // about 8 degrees off that point.
        Vector3 toCar = Vector3.Normalize(Player.Transform.Position + Vector3.UnitY - View.Position);
        Assert.True(Vector3.Dot(toCar, View.Forward) > 0.99f, $"{when}: the view looks {View.Forward}, the car is {toCar} from it");
        Assert.True(NearestBody() > 0.5f, $"{when}: the view is {NearestBody():F2} m from the car's body");
        _overlaps.Clear();
        PhysicsQueries.OverlapSphere(View.Position, 0.05f, _overlaps, LayerMask.All);
        // Triggers and wheel colliders may overlap the camera; a hit on another collider means
        // that the view is buried in something solid.
        Assert.DoesNotContain(_overlaps, c => !c.IsTrigger && c is not WheelCollider);
    }

    [Fact]
    public void After_the_crash_a_banner_offers_the_replay_which_opens_framed_on_the_car_and_follows_it_with_the_hud_hidden()
    {
        var recorder = _host.Loop.FindFirst<CrashRecorder>()!;
        // The log is checked first because its message names the last hard crash, which tells a
        // drive that missed the wall from a banner that failed to show.
        Assert.True(Log.Contains("Replay offered: " + CrashReplayControls.OfferText), $"no hard crash: last at {recorder.LastHardCrash}");
        Assert.True(Controls.OfferShown);
        var hud = Zelvo_UIManager.Instance!.SceneObject;
        Frames(2, Key.P);
        Assert.NotNull(Controls.Replay);
        Assert.Equal(Player, Controls.Followed);
        Assert.False(hud.ActiveSelf);
        Assert.True(SceneObject.Find("Replay Panel")!.ActiveInHierarchy);
        Assert.False(Controls.OfferShown);
        AssertFramedOnThePlayer("opened");

        // Played through the impact, the view stays on the car as it moves.
        Vector3 start = Player.Transform.Position;
        // 24 rounds of 10 frames check the framing at 240 frames' length, so a view that slips for
        // a moment during the impact is likely to be caught.
        for (int i = 0; i < 24; i++)
        {
            Frames(10);
            AssertFramedOnThePlayer($"{(i + 1) * 10} frames in");
        }

        Assert.True(Vector3.Distance(start, Player.Transform.Position) > 5f, "the car did not move in the replay");

        Frames(2, Key.P);
        Assert.Null(Controls.Replay);
        Assert.True(hud.ActiveSelf);
        Assert.False(SceneObject.Find("Replay Panel")!.ActiveSelf);
    }

    [Fact]
    public void The_replay_throws_its_sparks_at_the_impact_on_its_own_clock_and_the_present_smoke_waits_until_it_closes()
    {
        var effects = Player.Particles!;
        // Damage is set by hand to a value the recording does not hold at its start. The replay
        // must show the older, lower damage and then give exactly 0.9 back.
        effects.engineDamage = 0.9f;
        Frames(30);
        Assert.True(effects.LiveSmoke > 0, "the damaged bay should smoke");

        Frames(2, Key.P);
        Assert.True(effects.Replaying);
        Assert.Equal(0, effects.LiveSmoke);
        Assert.Equal(0, effects.LiveSparks);
        Assert.True(effects.engineDamage < 0.9f, $"the bay at the start of the replay is as damaged as now: {effects.engineDamage}");

        // Paused, nothing moves and nothing is thrown.
        Frames(2, Key.Space);
        Frames(30);
        Assert.Equal(0, effects.LiveSparks);

        Frames(2, Key.Space);
        int sparks = 0;
        // Stops at the first frame with live sparks, or after 240 frames. Stopping at once
        // matters, as the replay's time is compared with the impact just below.
        for (int i = 0; i < 4 * 60 && sparks == 0; i++)
        {
            Frames(1);
            sparks = effects.LiveSparks;
        }

        Assert.True(sparks > 0, "no sparks at the replayed impact");
        double impact = Controls.Replay!.Impact().Time;
        // With an impact at 3.0, sparks first seen from 2.9 to 3.5 would pass.
        Assert.InRange(Controls.Replay.Time, impact - 0.1, impact + 0.5);

        Frames(1, Key.P);
        Assert.False(effects.Replaying);
        // Read straight after the closing frame, so the damage must be restored at once and not a
        // few frames later.
        Assert.Equal(0.9f, effects.engineDamage);
        Frames(1);
        Frames(30);
        Assert.True(effects.LiveSmoke > 0, "the present's smoke should come back");
    }
}
