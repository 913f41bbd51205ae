using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Scenes.Components;

/// <summary>
/// Cars standing about a driving scene for the player to crash into: each a design by name at a
/// place and heading, engine off and handbrake on; police cars can have their lights flashing.
/// They are placed on the first frame, before the player's car arrives.
/// </summary>
public sealed class ParkedCars : Component
{
    /// <summary>One parked car.</summary>
    [Serializable]
    public struct Spot
    {
        /// <summary>
        /// The design's name (<see cref="Content.Vehicles.VehicleDesigns"/>); an unknown one leaves the
        /// spot empty.
        /// </summary>
        public string design;

        /// <summary>Where the car stands, world space.</summary>
        public Vector3 position;

        /// <summary>Its heading, degrees about the vertical.</summary>
        public float yaw;

        /// <summary>A police car's lights flash.</summary>
        public bool siren;
    }

    /// <summary>The cars to place, in order.</summary>
    public List<Spot> spots = new();

    /// <summary>The cars placed, in the order of <see cref="spots"/> (none where a design is unknown).</summary>
    public List<Zelvo_CarController?> cars = new();

    private readonly Dictionary<string, SceneObject> _templates = new();

    /// <summary>Adds a spot and returns the component, so a builder can chain them.</summary>
    public ParkedCars Add(string design, Vector3 position, float yaw, bool siren = false)
    {
        spots.Add(new Spot { design = design, position = position, yaw = yaw, siren = siren });
        return this;
    }

    /// <summary>First frame: places a car on every spot, engine off and handbrake on.</summary>
    protected override void OnStart()
    {
        foreach (var spot in spots)
        {
            var entry = VehicleDesigns.Find(spot.design);
            if (entry is null)
            {
                Log.Warning("No vehicle design is called " + spot.design + "; that parking spot stays empty.", this);
                cars.Add(null);
                continue;
            }

            if (!_templates.TryGetValue(spot.design, out var template))
            {
                template = entry.Create();
                _templates[spot.design] = template;
            }

            var car = Zelvo_CarSpawner.SpawnVehicle(template, spot.position, Mathx.Euler(0f, spot.yaw, 0f), false, false, false);
            var police = car is null ? null : Zelvo_TryGetComponentInChildren.Get<Zelvo_PoliceLights>(car.Transform);
            police?.SetSiren(spot.siren);
            cars.Add(car);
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
}
