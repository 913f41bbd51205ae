/*
 * Checks how a car's level-of-detail add-on picks a level from the camera distance and switches
 * costly components on and off to match. The constructor sets up the scene manager, a tagged main
 * camera and one spawned car; tests then move the camera with CameraAt, which also runs the frames
 * in which the level is updated. The car template is static and shared by the tests, while the
 * loop, car and camera are made anew for each case.
 */
using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Vehicle;

/// <summary>Level of detail on one of the game's own cars, parked at the origin, with the main camera moved about.</summary>
public sealed class LodTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// The template outlives a single test case, so it is checked for being alive before reuse and
    /// built again if a teardown has destroyed it.
    /// </summary>
    private static SceneObject? _template;
    private readonly KitTestLoop _kit = new();
    private readonly Zelvo_CarController _car;
    private readonly Zelvo_Lod _lod;
    private readonly Transform _camera;

    public LodTests()
    {
        _ = Zelvo_SceneManager.Instance;
        var view = new SceneObject("Main Camera") { Tag = "MainCamera" };
        view.AddComponent<Camera>();
        _camera = view.Transform;

        // Built once: the design's body shell is the slow part, and the template is never changed.
        if (_template is null || !_template.IsAlive)
        {
            _template = CompactHatchback.Create();
        }

        _car = Zelvo_CarSpawner.SpawnVehicle(_template, Vector3.Zero, Quaternion.Identity, false, false, false)!;
        // There is no floor in this scene, so with gravity on the car would fall.
        _car.Rigid!.UseGravity = false;
        _lod = _car.Lod!;
        Frames(2);
    }

    public void Dispose() => _kit.Dispose();

    private void Frames(int n) => _kit.Loop.RunFrames(n, Dt);

    private void CameraAt(float distance)
    {
        // The distance is measured from the add-on's own transform rather than the car's root, so
        // the numbers in the tests are the ones it sees.
        _camera.Position = _lod.Transform.Position + new Vector3(0f, 0f, distance);
        Frames(2);
    }

    /// <summary>
    /// A smaller factor brings the switches nearer, but not in proportion. At 0.8 the first switch
    /// lies between 63 and 65, and 96 is already level 3. Scaled down in proportion to 0.1, that 96
    /// would become 12, yet at 0.1 a distance of 26 is still level 1.
    /// </summary>
    [Theory]
    [InlineData(70f, 1f, 0)]
    [InlineData(70f, 0.8f, 1)]
    [InlineData(70f, 0.1f, 3)]
    [InlineData(63f, 0.8f, 0)]
    [InlineData(65f, 0.8f, 1)]
    [InlineData(80f, 0.8f, 2)]
    [InlineData(96f, 0.8f, 3)]
    [InlineData(26f, 0.1f, 1)]
    [InlineData(31f, 0.1f, 2)]
    public void The_level_follows_the_camera_distance_scaled_by_the_factor(float distance, float lodFactor, int level)
    {
        _lod.lodFactor = lodFactor;
        CameraAt(distance);
        Assert.Equal(level, _lod.currentLODLevel);
    }

    [Theory]
    [InlineData(0, true, true)]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    [InlineData(3, false, false)]
    public void Each_level_switches_the_costly_features(int level, bool near, bool audible)
    {
        // Indexed by level: with the add-on's default factor, these distances land on levels 0, 1,
        // 2 and 3 in turn.
        float[] distances = [10f, 70f, 80f, 200f];
        CameraAt(distances[level]);
        Assert.Equal(level, _lod.currentLODLevel);

        Assert.All(_car.AllWheelColliders, w => Assert.Equal(near, w.alignWheels && w.drawSkid));
        // Together with the line above this pins both flags. When near is false, the "and" form
        // would pass with one flag still on; the "or" form fails unless both are off.
        Assert.All(_car.AllWheelColliders, w => Assert.Equal(near, w.alignWheels || w.drawSkid));
        Assert.Equal(near, _car.Lights!.Enabled);
        Assert.Equal(audible, _car.Audio!.Enabled);
        Assert.Equal(near, _car.AeroDynamics!.Enabled);
        Assert.Equal(near, _car.Stability!.Enabled);
        Assert.Equal(near, _car.Damage!.Enabled);
        Assert.Equal(near, _car.Particles!.Enabled);
        Assert.Equal(near, _car.OtherAddonsManager!.WheelBlur!.Enabled);
    }

    [Fact]
    public void A_car_coming_back_into_view_has_every_feature_on_again()
    {
        // Going far away first switches the features off, so finding them on later shows that they
        // were restored.
        CameraAt(200f);
        CameraAt(5f);

        Assert.Equal(0, _lod.currentLODLevel);
        Assert.True(_car.Damage!.Enabled && _car.Lights!.Enabled && _car.Audio!.Enabled && _car.Stability!.Enabled);
        Assert.All(_car.AllWheelColliders, w => Assert.True(w.alignWheels && w.drawSkid));
    }

    /// <summary>
    /// The latest level forced here is 2, although distance alone can reach 3. When both switches
    /// are set, the first level wins.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 2)]
    [InlineData(true, true, 0)]
    public void The_force_switches_hold_a_level_whatever_the_distance(bool first, bool latest, int level)
    {
        _lod.forceToFirstLevel = first;
        _lod.forceToLatestLevel = latest;
        CameraAt(200f);
        Assert.Equal(level, _lod.currentLODLevel);
        CameraAt(5f);
        Assert.Equal(level, _lod.currentLODLevel);
    }

    [Fact]
    public void Without_a_main_camera_the_car_stays_at_level_0()
    {
        CameraAt(200f);
        // The car is at level 3 at this point, so losing the camera has to bring it back to 0
        // rather than leave it where it was.
        EngineObject.Destroy(_camera.SceneObject);
        Frames(2);

        Assert.Equal(0, _lod.currentLODLevel);
        Assert.True(_car.Damage!.Enabled);
    }

    [Fact]
    public void Disabling_the_add_on_leaves_every_feature_on()
    {
        CameraAt(200f);
        // No frame runs after this line, so the features must come back as part of disabling the
        // add-on.
        _lod.Enabled = false;

        Assert.Equal(0, _lod.currentLODLevel);
        Assert.True(_car.Damage!.Enabled && _car.Lights!.Enabled && _car.Audio!.Enabled);
    }

    [Fact]
    public void A_dent_pending_when_the_car_is_switched_off_is_made_once_it_is_back_in_view()
    {
        var damage = _car.Damage!;
        var body = damage.meshFilters[0]!.SharedMesh!;
        var undamaged = body.Vertices;
        Vector3 nose = _car.Transform.TransformPoint(new Vector3(0f, 0.6f, 2.1f));
        var hit = new Collision
        {
            SceneObject = _camera.SceneObject,
            Impulse = new Vector3(0f, 0f, -80_000f),
            Contacts = [new ContactPoint(nose, -Vector3.UnitZ, null, null, 0f)],
        };
        // The hit is handed straight to the car, without a physics contact. It only marks a dent
        // as pending; the mesh is changed by a later pass of the damage component.
        _kit.Loop.SendCollisionBegin(_car.SceneObject, hit);
        Assert.True(damage.deformingNow);

        // Level of detail updates before the damage component, so the pass does not run this frame.
        CameraAt(200f);
        Assert.False(damage.Enabled);
        Assert.True(damage.deformingNow);
        // The mesh is fetched through the filter again, so the check sees whichever mesh is in
        // place now.
        Assert.Equal(undamaged, damage.meshFilters[0]!.SharedMesh!.Vertices);

        // Coming near enables the damage component again, and the two frames in CameraAt are
        // enough for the pending pass to finish.
        CameraAt(5f);
        Assert.True(damage.deformed);
        Assert.NotEqual(undamaged, damage.meshFilters[0]!.SharedMesh!.Vertices);
    }
}
