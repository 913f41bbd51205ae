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
        public string design;
        public Vector3 position;
        public float yaw;
        public bool siren;
    }

    public List<Spot> spots = new();

    /// <summary>The cars placed, in the order of <see cref="spots"/> (none where a design is unknown).</summary>
    public List<Zelvo_CarController?> cars = new();

    private readonly Dictionary<string, SceneObject> _templates = new();

    public ParkedCars Add(string design, Vector3 position, float yaw, bool siren = false)
    {
        spots.Add(new Spot { design = design, position = position, yaw = yaw, siren = siren });
        return this;
    }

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
