/*
 * Runs Brint_Spawner against a template car built here and checks when the car arrives, where it
 * stands and what is set on it. The constructor swaps the static SelectedTemplate delegate for one
 * that returns the test's own template, and Dispose puts the former delegate back so later tests
 * see it. A spawner test sets the template first, then builds a spawner, and then runs frames or
 * calls Spawn; the cars in the loop are counted to see the result. The last test leaves the
 * spawner out and calls the kept delegate on the registered catalogue.
 */
using CrumpleZone.Game.Gameplay;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Gameplay;

public sealed class SpawnerTests : IDisposable
{
    private const float Dt = 0.05f;
    private readonly KitTestLoop _kit = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the delegate as it was
    /// before the swap.
    /// </summary>
    private readonly Func<Zelvo_CarController?> _catalogue = Brint_Spawner.SelectedTemplate;
    private SceneObject? _template;

    public SpawnerTests()
    {
        _ = Zelvo_SceneManager.Instance;
        // The lambda reads the field when it is called, so a test can choose its template after
        // construction; a null template gives a null selection.
        Brint_Spawner.SelectedTemplate = () => _template?.GetComponent<Zelvo_CarController>();
    }

    public void Dispose()
    {
        Brint_Spawner.SelectedTemplate = _catalogue;
        _kit.Dispose();
    }

    /// <summary>A template car: a controller with an engine, and lights and a customizer when asked for.</summary>
    private static SceneObject Template(bool lights = true, bool customizer = true)
    {
        var root = SceneObject.CreateTemplate("Selected Car");
        root.AddComponent<Zelvo_CarController>();
        // The engine is off in the template, so a running engine after the spawn cannot simply
        // have been copied from it.
        Child(root, "Engine").AddComponent<Zelvo_Engine>().engineRunning = false;
        if (lights)
        {
            Child(root, "Lights").AddComponent<Zelvo_Lights>();
        }

        if (customizer)
        {
            Child(root, "Customizer").AddComponent<Zelvo_Customizer>();
        }

        return root;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = SceneObject.CreateTemplate(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    private Brint_Spawner Spawner(Brint_Spawner.SpawnTime when, float delay = 0f)
    {
        var o = new SceneObject("Spawner");
        // A position off the origin and a yaw of 90 degrees, which turns forward to +X, make a
        // spawn at the default pose fail the checks.
        o.Transform.SetPositionAndRotation(new Vector3(3f, 0f, 7f), Mathx.Euler(0f, 90f, 0f));
        var spawner = o.AddComponent<Brint_Spawner>();
        spawner.spawnTime = when;
        spawner.delayedTime = delay;
        return spawner;
    }

    private List<Zelvo_CarController> Cars() => _kit.Loop.FindAll<Zelvo_CarController>();

    [Fact]
    public void At_start_the_selection_arrives_on_the_first_frame_at_the_spawner_as_the_running_player_car()
    {
        _template = Template();
        var spawner = Spawner(Brint_Spawner.SpawnTime.Start);
        _kit.Loop.RunFrames(1, Dt);

        var car = Assert.Single(Cars());
        Assert.Same(car, spawner.spawnedPlayer);
        Assert.Same(car, Zelvo_SceneManager.Instance.activePlayerVehicle);
        Assert.True(car.canControl && car.EngineRunning);
        Assert.Equal(new Vector3(3f, 0f, 7f), car.Transform.Position);
        Assert.True(Vector3.Dot(car.Transform.Forward, Vector3.UnitX) > 0.9999f);
    }

    [Fact]
    public void A_delayed_spawn_comes_the_set_time_after_the_first_frame_and_not_before()
    {
        _template = Template();
        Spawner(Brint_Spawner.SpawnTime.Delayed, 2f);
        // 1.9 s is too early for the 2 s delay and 2.1 s is past it; the further 3 s would reveal
        // a timer that repeats.
        _kit.Loop.RunSeconds(1.9f, Dt);
        Assert.Empty(Cars());

        _kit.Loop.RunSeconds(0.2f, Dt);
        Assert.Single(Cars());
        _kit.Loop.RunSeconds(3f, Dt);
        Assert.Single(Cars());
    }

    [Fact]
    public void A_scripted_spawner_waits_for_its_call()
    {
        _template = Template();
        var spawner = Spawner(Brint_Spawner.SpawnTime.Script);
        _kit.Loop.RunSeconds(2f, Dt);
        Assert.Empty(Cars());

        spawner.Spawn();
        Assert.Single(Cars());
    }

    [Fact]
    public void A_car_already_in_place_is_not_joined_by_another_until_it_is_gone()
    {
        _template = Template();
        var present = KitTestLoop.Vehicle("Present");
        var spawner = Spawner(Brint_Spawner.SpawnTime.Script);
        spawner.spawnedPlayer = present;

        spawner.Spawn();
        Assert.Single(Cars());

        // Destroy is followed by a frame so that the old car has left the loop before the next
        // call; otherwise Single could count it too.
        EngineObject.Destroy(present.SceneObject);
        _kit.Loop.RunFrames(1, Dt);
        spawner.Spawn();
        Assert.NotSame(present, Assert.Single(Cars()));
    }

    [Fact]
    public void Without_prevention_every_call_adds_a_car_and_the_last_is_the_player()
    {
        _template = Template();
        var spawner = Spawner(Brint_Spawner.SpawnTime.Script);
        spawner.preventSpawnIfPlayerExists = false;
        spawner.Spawn();
        var first = spawner.spawnedPlayer;
        spawner.Spawn();

        Assert.Equal(2, Cars().Count);
        Assert.NotSame(first, spawner.spawnedPlayer);
        Assert.Same(spawner.spawnedPlayer, Zelvo_SceneManager.Instance.activePlayerVehicle);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_headlights_are_on_at_night_only(bool night)
    {
        _template = Template();
        // The template's beams start opposite to the expected value, so the check passes only if
        // they are written during the spawn: for night they begin off and must end on.
        _template.GetComponentInChildren<Zelvo_Lights>(true)!.lowBeamHeadlights = !night;
        var spawner = Spawner(Brint_Spawner.SpawnTime.Script);
        spawner.isNight = night;
        spawner.Spawn();

        Assert.Equal(night, spawner.spawnedPlayer!.Lights!.lowBeamHeadlights);
    }

    [Fact]
    public void Without_a_template_nothing_arrives_and_the_error_says_so()
    {
        _template = null;
        Spawner(Brint_Spawner.SpawnTime.Start);
        _kit.Loop.RunFrames(1, Dt);

        Assert.Empty(Cars());
        Assert.True(Log.Contains("Spawnable vehicle is null, check the player vehicles list!", LogLevel.Error));
    }

    [Fact]
    public void A_car_without_customizer_or_lights_is_driven_as_it_is_and_each_lack_is_logged()
    {
        _template = Template(lights: false, customizer: false);
        var spawner = Spawner(Brint_Spawner.SpawnTime.Script);
        spawner.Spawn();

        Assert.NotNull(spawner.spawnedPlayer);
        Assert.True(Log.Contains("Zelvo_Customizer couldn't found in the spawned vehicle.", LogLevel.Info));
        Assert.True(Log.Contains("Zelvo_Lights couldn't found in the spawned vehicle.", LogLevel.Info));
    }

    [Fact]
    public void With_loadouts_off_a_car_without_customizer_logs_nothing_about_it()
    {
        _template = Template(customizer: false);
        var spawner = Spawner(Brint_Spawner.SpawnTime.Script);
        spawner.autoLoadCustomization = false;
        spawner.Spawn();

        Assert.False(Log.Contains("Zelvo_Customizer couldn't found in the spawned vehicle."));
    }

    /// <summary>
    /// A stored index of 99 lies outside the catalogue and falls back to entry 0, while 2 is used
    /// as it stands.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(99, 0)]
    public void The_selection_is_the_catalogue_car_of_the_stored_vehicle_with_its_customizer(int stored, int spawned)
    {
        CrumpleZone.Game.Content.GarageResources.Register();
        CrumpleZone.Game.State.Brint.SetVehicle(stored);

        // This calls the kept delegate, not the test's replacement, and expects the catalogue's
        // own object back rather than a copy.
        var car = _catalogue()!;

        Assert.Same(CrumpleZone.Game.State.Brint_PlayerVehicles.Instance!.playerVehicles[spawned].vehicle, car);
        Assert.NotNull(Zelvo_TryGetComponentInChildren.Get<Zelvo_Customizer>(car.Transform));
    }
}
