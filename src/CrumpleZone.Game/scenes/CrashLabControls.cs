/// <summary>
/// The crash lab's own keys: N swaps the player car for the next vehicle design at the start,
/// R repairs every vehicle, F5 saves the player car's damage and F9 loads it back.
/// </summary>
public sealed class CrashLabControls : Component
{
    /// <summary>Index into <see cref="Designs"/> of the car now driven.</summary>
    public int designIndex = 0;

    private readonly Dictionary<int, SceneObject> _templates = new();

    /// <summary>The kit car first, then every vehicle design of the game.</summary>
    public static IReadOnlyList<VehicleDesignEntry> Designs { get; } =
        [new VehicleDesignEntry("KitCar", () => KitCarTemplate.Create()), .. VehicleDesigns.All];

    protected override void OnStart() => SpawnDesign(designIndex);

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.N))
        {
            NextDesign();
        }

        if (Input.GetKeyDown(Key.R))
        {
            RepairAll();
        }

        if (Input.GetKeyDown(Key.F5))
        {
            PlayerDamage()?.Save();
        }

        if (Input.GetKeyDown(Key.F9))
        {
            PlayerDamage()?.Load();
        }
    }

    public void NextDesign()
    {
        var current = Zelvo_SceneManager.Instance.activePlayerVehicle;
        if (EngineObject.IsLive(current))
        {
            EngineObject.Destroy(current!.SceneObject);
        }

        SpawnDesign((designIndex + 1) % Designs.Count);
    }

    public static void RepairAll()
    {
        foreach (var damage in GameLoop.Current!.FindAll<Zelvo_Damage>())
        {
            damage.EnableRepair();
        }

        Log.Info("Crash lab: every vehicle repaired.");
    }

    private void SpawnDesign(int index)
    {
        designIndex = index;
        if (!_templates.TryGetValue(index, out var template) || !template.IsAlive)
        {
            template = Designs[index].Create();
            _templates[index] = template;
        }

        var car = Zelvo_CarSpawner.SpawnVehicle(template, CrashLabScene.SpawnPosition, Quaternion.Identity, true, true, true);
        if (car is not null)
        {
            Log.Info("Crash lab: driving " + Designs[index].Name + ".");
        }
    }

    private static Zelvo_Damage? PlayerDamage()
    {
        var vehicle = Zelvo_SceneManager.Instance.activePlayerVehicle;
        var damage = EngineObject.IsLive(vehicle) ? vehicle!.Damage : null;
        if (damage is null)
        {
            Log.Info("Crash lab: the player car has no damage component.");
        }

        return damage;
    }
}
