using CrumpleZone.Game.AI;
using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Scenes.Components;

/// <summary>
/// Road traffic of a driving scene: cars of the given designs spread evenly round each lane, each
/// driven by a <see cref="TrafficDriver"/> at a cruising speed of its own. They are put on their
/// lanes on the first frame, engines running.
/// </summary>
public sealed class RoadTraffic : Component
{
    /// <summary>One lane and how many cars drive it.</summary>
    [Serializable]
    public struct Stream
    {
        /// <summary>The lane, in the order it is driven.</summary>
        public LanePath lane;

        /// <summary>Cars on it.</summary>
        public int cars;

        /// <summary>Metres along the lane where the first car starts; the rest follow at equal spacing.</summary>
        public float start;
    }

    /// <summary>The lanes with their cars.</summary>
    public List<Stream> streams = new();

    /// <summary>The designs the cars are, taken in turn (<see cref="VehicleDesigns"/> names; an unknown one is skipped).</summary>
    public string[] designs = [];

    /// <summary>Cruising speed on a straight, m/s; each car takes it within ±<see cref="speedSpread"/>.</summary>
    public float cruiseSpeed = 13.9f;

    /// <summary>Share by which one car's cruising speed may differ from another's.</summary>
    public float speedSpread = 0.12f;

    /// <summary>The cars put on the lanes, stream by stream.</summary>
    public List<Zelvo_CarController> cars = new();

    /// <summary>Their drivers, in the same order.</summary>
    public List<TrafficDriver> drivers = new();

    private readonly Dictionary<string, SceneObject> _templates = new();
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);

    /// <summary>Adds a lane with <paramref name="count"/> cars and returns the component, so a builder can chain them.</summary>
    public RoadTraffic Add(LanePath lane, int count, float start = 0f)
    {
        streams.Add(new Stream { lane = lane, cars = count, start = start });
        return this;
    }

    /// <summary>First frame: spreads the cars over their lanes and gives each its driver.</summary>
    protected override void OnStart()
    {
        int turn = 0;
        foreach (var stream in streams)
        {
            if (stream.lane is null)
            {
                continue;
            }

            for (int i = 0; i < stream.cars; i++)
            {
                var template = Template(turn++);
                if (template is null)
                {
                    continue;
                }

                float at = stream.start + (i * stream.lane.Length / stream.cars);
                Vector3 position = stream.lane.PointAt(at) + new Vector3(0f, 0.05f, 0f);
                var facing = Mathx.LookRotation(stream.lane.DirectionAt(at), Vector3.UnitY);
                var car = Zelvo_CarSpawner.SpawnVehicle(template, position, facing, false, true, true);
                if (car is null)
                {
                    continue;
                }

                var driver = car.SceneObject.AddComponent<TrafficDriver>();
                driver.lane = stream.lane;

                // Spread evenly rather than at random, so the same scene always drives the same way.
                float spread = cars.Count % 3 == 0 ? 0f : cars.Count % 3 == 1 ? speedSpread : -speedSpread;
                driver.cruiseSpeed = cruiseSpeed * (1f + spread);
                cars.Add(car);
                drivers.Add(driver);
            }
        }
    }

    /// <summary>Destroys the templates the cars were copied from.</summary>
    protected override void OnDestroyed()
    {
        foreach (var template in _templates.Values)
        {
            if (template.IsAlive)
            {
                EngineObject.Destroy(template);
            }
        }
    }

    private SceneObject? Template(int turn)
    {
        for (int tries = 0; tries < designs.Length; tries++)
        {
            string name = designs[(turn + tries) % designs.Length];
            if (_templates.TryGetValue(name, out var made))
            {
                return made;
            }

            if (_unknown.Contains(name))
            {
                continue;
            }

            if (VehicleDesigns.Find(name) is { } entry)
            {
                var template = entry.Create();
                _templates[name] = template;
                return template;
            }

            _unknown.Add(name);
            Log.Warning("No vehicle design is called " + name + "; the traffic goes without it.", this);
        }

        return null;
    }
}
