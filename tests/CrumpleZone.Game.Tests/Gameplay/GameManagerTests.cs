/*
 * Checks how the game manager gathers lights and damage components into its lists and how its
 * repair and hazard buttons act on the cars. Each test builds scene objects or whole cars, runs
 * frames so that the lists are rebuilt, then presses a button or compares the lists. The
 * constructor assigns both buttons before a test runs its first frame, and the tests that press
 * them let at least one frame pass after building a car, so that it is listed by then.
 */
using CrumpleZone.Game.Gameplay;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Gameplay;

public sealed class GameManagerTests : DamageTest
{
    private readonly GameManager _manager;
    private readonly Button _repair;
    private readonly Button _hazard;

    public GameManagerTests()
    {
        _repair = new SceneObject("Repair").AddComponent<Button>();
        _hazard = new SceneObject("Hazard").AddComponent<Button>();
        _manager = new SceneObject("GameManager").AddComponent<GameManager>();
        _manager.repairButton = _repair;
        _manager.hazardButton = _hazard;
    }

    private static Zelvo_Lights LightsOn(SceneObject obj) => obj.AddComponent<Zelvo_Lights>();

    [Fact]
    public void The_lists_leave_out_templates_and_hidden_objects_and_keep_inactive_ones_and_disabled_components()
    {
        var placed = LightsOn(new SceneObject("Placed"));
        var inactive = LightsOn(new SceneObject("Inactive"));
        // Neither an inactive object nor a disabled component loses its place, so being listed
        // does not mean that a component is running.
        inactive.SceneObject.SetActive(false);
        var disabled = LightsOn(new SceneObject("Disabled"));
        disabled.Enabled = false;
        LightsOn(SceneObject.CreateTemplate("Template"));
        LightsOn(new SceneObject("Hidden") { HideFlags = HideFlags.HideInHierarchy });
        LightsOn(new SceneObject("Not saved") { HideFlags = HideFlags.DontSave });

        // Lights below an object are that object's children's, not its own.
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        var childLights = LightsOn(child);

        Frames(1);

        // The comparison is ordered: the lights must come out in the order they were created.
        Assert.Equal(new[] { placed, inactive, disabled, childLights }, _manager.LightsList);
        Assert.Empty(_manager.DamageList);
    }

    [Fact]
    public void Vehicles_arriving_and_leaving_are_in_the_lists_from_the_next_frame()
    {
        var first = DamageRig.Build(name: "First");
        Frames(1);
        Assert.Equal(new[] { first.Damage }, _manager.DamageList);
        Assert.Equal(new[] { first.Lights }, _manager.LightsList);

        // One car arrives and the other is destroyed before the same frames, so the rebuild has to
        // add and drop together; appending alone would leave both.
        var second = DamageRig.Build(name: "Second");
        EngineObject.Destroy(first.Root);
        Frames(2);

        Assert.Equal(new[] { second.Damage }, _manager.DamageList);
        Assert.Equal(new[] { second.Lights }, _manager.LightsList);
    }

    [Fact]
    public void One_repair_press_repairs_every_damaged_car_and_a_disabled_one_once_it_is_enabled_again()
    {
        var a = DamageRig.Build(name: "A");
        var b = DamageRig.Build(name: "B");
        Frames(2);
        a.Crash(Loop, DamageRig.FrontCentre, 60_000f);
        b.Crash(Loop, DamageRig.FrontCentre, 60_000f);
        Frames(2);
        // Proves that the crash left a dent. Without it the later equality could pass with no
        // repair done.
        Assert.NotEqual(a.Undamaged(0), a.Body.SharedMesh!.Vertices);
        Assert.NotEqual(b.Undamaged(0), b.Body.SharedMesh!.Vertices);

        b.Damage.Enabled = false;
        _repair.Press();
        Frames(2);

        Assert.Equal(a.Undamaged(0), a.Body.SharedMesh!.Vertices);
        // The press leaves its request standing in the flag of the disabled component, which is
        // why enabling it later repairs the car without a second press.
        Assert.True(b.Damage.repairNow);
        Assert.NotEqual(b.Undamaged(0), b.Body.SharedMesh!.Vertices);

        b.Damage.Enabled = true;
        Frames(1);
        Assert.Equal(b.Undamaged(0), b.Body.SharedMesh!.Vertices);
    }

    [Fact]
    public void The_hazard_button_switches_every_car_on_then_off_and_a_late_car_waits_for_the_next_press()
    {
        var a = DamageRig.Build(name: "A");
        var b = DamageRig.Build(name: "B");
        Frames(1);

        _hazard.Press();
        Assert.True(_manager.AreHazardLightsOn);
        Assert.True(a.Lights.hazardLights);
        Assert.True(b.Lights.hazardLights);

        var late = DamageRig.Build(name: "Late");
        Frames(1);
        // The hazard state is not handed to a car that arrives after the press.
        Assert.False(late.Lights.hazardLights);

        _hazard.Press();
        Assert.False(_manager.AreHazardLightsOn);
        // A press gives the cars the manager's state and does not flip each one: flipped, the late
        // car would go from off to on.
        Assert.All(new[] { a, b, late }, r => Assert.False(r.Lights.hazardLights));
    }

    [Fact]
    public void Presses_with_no_vehicles_still_flip_the_hazard_state()
    {
        Frames(1);
        // With empty lists this press must pass without throwing, or the hazard press below would
        // not be reached.
        _repair.Press();
        _hazard.Press();
        Assert.True(_manager.AreHazardLightsOn);
    }

    [Fact]
    public void A_spawned_object_is_listed_at_once_until_the_next_rebuild_drops_it_if_it_is_not_in_a_scene()
    {
        Frames(1);
        // A template is left out of a rebuild, so its lights can get into the list through the
        // spawn call alone.
        var template = SceneObject.CreateTemplate("Spawned");
        var lights = LightsOn(template);
        _manager.OnObjectSpawned(template);
        // The repeated call must not add a second entry.
        _manager.OnObjectSpawned(template);
        Assert.Equal(new[] { lights }, _manager.LightsList);

        Frames(1);
        Assert.Empty(_manager.LightsList);
    }
}
