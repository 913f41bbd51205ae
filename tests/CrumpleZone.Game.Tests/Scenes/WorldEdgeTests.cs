/*
 * Loads a scene through SceneTestHost, throws the player's car at a boundary and holds Key.W for
 * 360 frames. Runs supplies the scene, start, heading and climb; Outside turns the car's position
 * into a signed distance past that scene's boundary. The largest distance seen must stay below
 * zero, so a brief excursion fails the run even if the car comes back.
 */
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Scenes;

/// <summary>Nothing leaves a driving scene: the player's car sent at each edge flat out, and flying at it, stays inside.</summary>
public sealed class WorldEdgeTests : IDisposable
{
    private readonly SceneTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Valid only once a loaded scene has registered its car; the test therefore loads and runs
    /// frames before reading it.
    /// </summary>
    private static Zelvo_CarController Player => Zelvo_SceneManager.Instance.activePlayerVehicle!;

    public static TheoryData<int, float, float, float, float> Runs() => new()
    {
        // scene, start x, start z, heading (degrees, 0 = +Z), climb (m/s upwards at the start)
        { ProvingGroundScene.BuildIndex, 0f, 160f, 0f, 0f },
        { ProvingGroundScene.BuildIndex, 140f, 0f, 90f, 0f },
        { ProvingGroundScene.BuildIndex, 0f, -170f, 180f, 0f },
        { ProvingGroundScene.BuildIndex, -140f, 60f, -90f, 0f },
        { ProvingGroundScene.BuildIndex, 110f, 140f, 45f, 0f },
        { ProvingGroundScene.BuildIndex, -110f, 150f, 0f, 9f },
        { DemolitionYardScene.BuildIndex, 0f, 20f, 0f, 0f },
        { DemolitionYardScene.BuildIndex, 20f, -20f, 135f, 0f },
        { DemolitionYardScene.BuildIndex, -25f, 0f, -90f, 9f },
        { CrashLabScene.BuildIndex, 0f, 110f, 0f, 0f },
        { CrashLabScene.BuildIndex, 110f, -110f, 135f, 9f },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_car_driven_flat_out_at_the_edge_stays_inside(int scene, float x, float z, float heading, float climb)
    {
        _host.Loop.LoadSceneNow(scene);
        _host.Frames(30);
        var car = Player;
        var facing = Mathx.Euler(0f, heading, 0f);
        car.Teleport(new Vector3(x, 0.6f, z), facing);
        // The heading turns +Z, so 90 degrees gives 55 m/s along +X; the climb is added afterwards
        // in world space and stays vertical.
        car.Rigid!.Velocity = (Vector3.Transform(Vector3.UnitZ, facing) * 55f) + new Vector3(0f, climb, 0f);
        car.Rigid.AngularVelocity = Vector3.Zero;

        // Starts at negative infinity so that the first frame's distance replaces it, even when
        // that distance is far below zero.
        float worst = float.NegativeInfinity;
        for (int frame = 0; frame < 6 * 60; frame++)
        {
            _host.Frames(1, Key.W);
            Vector3 p = car.Transform.Position;
            worst = MathF.Max(worst, Outside(scene, p));
            // Height needs its own check, because Outside looks at X and Z only.
            Assert.True(p.Y > -3f, $"fell out of the world at {p}");
        }

        Assert.True(worst < 0f, $"got {worst:0.0} m past the edge");
    }

    // How far past the scene's edge a point is (negative inside).
    private static float Outside(int scene, Vector3 p) => scene switch
    {
        ProvingGroundScene.BuildIndex => ProvingGroundScene.EdgeDistance(p.X, p.Z),
        DemolitionYardScene.BuildIndex => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) - DemolitionYardScene.ArenaHalf,
        _ => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) - CrashLabScene.EdgeHalf,
    };
}
