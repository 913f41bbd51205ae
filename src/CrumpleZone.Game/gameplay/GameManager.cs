using CrumpleZone.Game.Damage;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Gameplay;

/// <summary>
/// The driving scene's two all-vehicle buttons: repair repairs every damaged vehicle, hazard
/// switches every vehicle's hazard lights on and off together. The vehicles are found again every
/// frame, so cars that arrive or leave at any time are included or dropped by the next frame.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>The HUD's repair button; pressing it repairs every vehicle.</summary>
    public Button? repairButton;

    /// <summary>The HUD's hazard button; pressing it switches every vehicle's hazard lights.</summary>
    public Button? hazardButton;

    private readonly List<Zelvo_Damage> zelvo_DamageList = new();
    private readonly List<Zelvo_Lights> zelvo_LightsList = new();
    private bool areHazardLightsOn = false;

    // Reused by both searches so that a frame allocates nothing.
    private readonly List<SceneObject> _objects = new();

    /// <summary>The damage components the repair button acts on, in the order they were found.</summary>
    public IReadOnlyList<Zelvo_Damage> DamageList => zelvo_DamageList;

    /// <summary>The lights components the hazard button acts on, in the order they were found.</summary>
    public IReadOnlyList<Zelvo_Lights> LightsList => zelvo_LightsList;

    /// <summary>The hazard state the last press of the hazard button set.</summary>
    public bool AreHazardLightsOn => areHazardLightsOn;

    /// <summary>
    /// First frame: wires the two buttons and lists the scene's damage and lights components.
    /// </summary>
    protected override void OnStart()
    {
        repairButton?.OnClick.AddListener(OnRepairButtonClick);
        hazardButton?.OnClick.AddListener(OnHazardButtonClick);
        FindAllZelvo_Damage();
        FindAllZelvo_Lights();
    }

    /// <summary>
    /// Each frame: lists the scene's damage and lights components again, so arrivals count at once.
    /// </summary>
    protected override void OnUpdate()
    {
        FindAllZelvo_Damage();
        FindAllZelvo_Lights();
    }

    /// <summary>Unwires the two buttons.</summary>
    protected override void OnDestroyed()
    {
        repairButton?.OnClick.RemoveListener(OnRepairButtonClick);
        hazardButton?.OnClick.RemoveListener(OnHazardButtonClick);
    }

    /// <summary>
    /// The repair button: asks every listed damage component for a repair (<see cref="RepairAll"/>).
    /// </summary>
    public void OnRepairButtonClick() => RepairAll(zelvo_DamageList);

    /// <summary>
    /// Asks every live damage component of <paramref name="damages"/> for a repair on its next
    /// frame: the repair button's work, which the crash lab's R key and the soak share.
    /// </summary>
    public static void RepairAll(IEnumerable<Zelvo_Damage?> damages)
    {
        ArgumentNullException.ThrowIfNull(damages);
        foreach (var damage in damages)
        {
            if (EngineObject.IsLive(damage))
            {
                damage.EnableRepair();
            }
        }
    }

    /// <summary>
    /// The hazard button: flips the hazard state and sets every listed vehicle's hazard lights to it.
    /// </summary>
    public void OnHazardButtonClick()
    {
        areHazardLightsOn = !areHazardLightsOn;
        foreach (var lights in zelvo_LightsList)
        {
            if (areHazardLightsOn)
            {
                lights.HazardLightsOn();
            }
            else
            {
                lights.HazardLightsOff();
            }
        }
    }

    /// <summary>Lists a newly spawned object's own damage and lights components until the next rebuild.</summary>
    public void OnObjectSpawned(SceneObject? spawned)
    {
        if (spawned is null)
        {
            return;
        }

        AddOwn(spawned, zelvo_DamageList);
        AddOwn(spawned, zelvo_LightsList);
    }

    private void FindAllZelvo_Damage() => Rebuild(zelvo_DamageList);

    private void FindAllZelvo_Lights() => Rebuild(zelvo_LightsList);

    private void Rebuild<T>(List<T> list)
        where T : Component
    {
        list.Clear();
        var loop = GameLoop.Current;
        if (loop is null)
        {
            return;
        }

        loop.AllObjects(_objects);
        foreach (var obj in _objects)
        {
            if (obj.HideFlags != HideFlags.None || obj.Scene is not { IsLoaded: true })
            {
                continue;
            }

            AddOwn(obj, list);
        }

        _objects.Clear();
    }

    private static void AddOwn<T>(SceneObject obj, List<T> list)
        where T : Component
    {
        var found = obj.GetComponent<T>();
        if (found is not null && !list.Contains(found))
        {
            list.Add(found);
        }
    }
}
