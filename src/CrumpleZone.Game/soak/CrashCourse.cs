using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.Gameplay;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Soak;

/// <summary>
/// A crowd of the game's road cars on the proving ground's infield, every one driven by a
/// <see cref="CrashDriver"/> into the others and the walls, over and over; the player's car joins
/// in. The crash benchmarks, the soak run and tests build it on a loaded proving ground with
/// <see cref="Populate"/>. The course owns the design templates it spawned from.
/// </summary>
public sealed class CrashCourse : Component
{
    /// <summary>Points on the infield's crash wall and barriers the drivers aim at between cars.</summary>
    public static readonly Vector3[] WallPoints =
    [
        new(0f, 1f, 44.5f), new(-7f, 1f, 44.5f), new(7f, 1f, 44.5f),
        new(-27.4f, 0.5f, -15f), new(-27.4f, 0.5f, 0f), new(-27.4f, 0.5f, 15f),
        new(-8f, 0.5f, 39.4f), new(8f, 0.5f, 39.4f),
    ];

    /// <summary>Middle of the two rings the cars start on, facing inwards.</summary>
    public static readonly Vector3 Centre = new(10f, 0.05f, -5f);

    /// <summary>The course's cars, in the order they were put on it.</summary>
    public readonly List<Zelvo_CarController> cars = new();

    /// <summary>One driver per car, same order.</summary>
    public readonly List<CrashDriver> drivers = new();

    private readonly List<SceneObject> _templates = new();

    /// <summary>
    /// Puts <paramref name="count"/> driven cars on the course: the player's car, when there is
    /// one, and then the designs in turn, every car with its headlights on.
    /// </summary>
    public CrashCourse Populate(int count)
    {
        foreach (var design in VehicleDesigns.All)
        {
            _templates.Add(design.Create());
        }

        var player = Zelvo_SceneManager.Instance.activePlayerVehicle;
        for (int i = 0; i < count; i++)
        {
            float angle = i * 2f * MathF.PI / count;
            float radius = i % 2 == 0 ? 17f : 21f;
            var position = Centre + new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
            var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle + MathF.PI);
            Zelvo_CarController? car;
            if (i == 0 && EngineObject.IsLive(player))
            {
                car = player;
                car.Teleport(position, facing);
            }
            else
            {
                car = Zelvo_CarSpawner.SpawnVehicle(_templates[i % _templates.Count], position, facing, false, true, true);
            }

            if (car is null)
            {
                continue;
            }

            if (car.Lights is { } lights)
            {
                lights.lowBeamHeadlights = true;
            }

            var driver = car.SceneObject.GetComponent<CrashDriver>() ?? car.SceneObject.AddComponent<CrashDriver>();
            driver.others = cars;
            driver.wallPoints = WallPoints;
            driver.home = position;
            driver.homeRotation = facing;
            driver.seed = i + 1;
            cars.Add(car);
            drivers.Add(driver);
        }

        return this;
    }

    /// <summary>Knocks hard enough to count as crashes, over every driver.</summary>
    public int Crashes
    {
        get
        {
            int sum = 0;
            foreach (var driver in drivers)
            {
                sum += driver.crashes;
            }

            return sum;
        }
    }

    /// <summary>Asks every car of the course for a repair, as the repair button does.</summary>
    public void RepairAll() => GameManager.RepairAll(cars.Select(static car => car.Damage));

    /// <summary>Destroys the templates the course's cars were copied from.</summary>
    protected override void OnDestroyed()
    {
        foreach (var template in _templates)
        {
            if (template.IsAlive)
            {
                EngineObject.Destroy(template);
            }
        }
    }
}
