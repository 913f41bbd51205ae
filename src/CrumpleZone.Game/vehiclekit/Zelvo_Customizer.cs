namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// The vehicle's customisation loadout and the managers that show it. <see cref="Save"/> stores
/// the loadout as JSON in the preference store under <see cref="saveFileName"/>; <see cref="Load"/>
/// reads it back when the key exists; <see cref="Apply"/> shows it on the vehicle. A stored
/// loadout that cannot be read is logged once and the stock set-up stays; the stored text is
/// left as it was.
/// </summary>
public sealed class Zelvo_Customizer : Zelvo_Component
{
    /// <summary>Preference-store key the loadout is saved under; empty saves and loads nothing.</summary>
    public string saveFileName = "";

    /// <summary>Loads and applies the stored loadout on the first frame.</summary>
    public bool autoLoadLoadout = true;

    /// <summary>Saves the loadout after every change made through this component.</summary>
    public bool autoSave = true;

    /// <summary>The loadout now chosen; the managers show it on <see cref="Apply"/>.</summary>
    public Zelvo_CustomizationLoadout loadout = new();

    private Zelvo_PaintManager? _paintManager;
    private Zelvo_WheelManager? _wheelManager;
    private Zelvo_SpoilerManager? _spoilerManager;
    private Zelvo_DecalManager? _decalManager;
    private Zelvo_NeonManager? _neonManager;
    private IZelvo_UpgradeManager? _upgradeManager;

    /// <summary>The paint manager on a child, or none.</summary>
    public Zelvo_PaintManager? PaintManager
    {
        get
        {
            if (!EngineObject.IsLive(_paintManager))
            {
                _paintManager = Zelvo_TryGetComponentInChildren.Get<Zelvo_PaintManager>(Transform);
            }

            return _paintManager;
        }
    }

    /// <summary>The wheel manager on a child, or none.</summary>
    public Zelvo_WheelManager? WheelManager
    {
        get
        {
            if (!EngineObject.IsLive(_wheelManager))
            {
                _wheelManager = Zelvo_TryGetComponentInChildren.Get<Zelvo_WheelManager>(Transform);
            }

            return _wheelManager;
        }
    }

    /// <summary>The spoiler manager on a child, or none.</summary>
    public Zelvo_SpoilerManager? SpoilerManager => Find(ref _spoilerManager);

    /// <summary>The decal manager on a child, or none.</summary>
    public Zelvo_DecalManager? DecalManager => Find(ref _decalManager);

    /// <summary>The neon manager on a child, or none.</summary>
    public Zelvo_NeonManager? NeonManager => Find(ref _neonManager);

    /// <summary>The performance upgrades; none on a vehicle built without them.</summary>
    public IZelvo_UpgradeManager? UpgradeManager => Find(ref _upgradeManager);

    /// <summary>
    /// First frame: loads and applies a stored loadout when <see cref="autoLoadLoadout"/> is on and one is
    /// stored.
    /// </summary>
    protected override void OnStart()
    {
        base.OnStart();
        if (autoLoadLoadout && HasSavedLoadout)
        {
            Load();
            Apply();
        }
    }

    /// <summary>True when the preference store holds a loadout for this vehicle.</summary>
    public bool HasSavedLoadout => saveFileName.Length > 0 && PreferenceStore.Shared.HasKey(saveFileName);

    /// <summary>Stores the loadout under <see cref="saveFileName"/>.</summary>
    public void Save()
    {
        if (saveFileName.Length == 0)
        {
            Log.Warning("Customizer of " + VehicleName + " has no save file name, the loadout is not saved.", SceneObject);
            return;
        }

        PreferenceStore.Shared.SetString(saveFileName, Json.ToJson(loadout));
    }

    /// <summary>
    /// Reads the stored loadout when its key exists (otherwise the loadout stays as it is). One
    /// that is not valid JSON, not a loadout, or names what this vehicle lacks is logged, and the
    /// loadout becomes the stock one.
    /// </summary>
    public void Load()
    {
        if (!HasSavedLoadout)
        {
            return;
        }

        string text = PreferenceStore.Shared.GetString(saveFileName, "");
        if (!Json.TryFromJson<Zelvo_CustomizationLoadout>(text, out var read, out string? error))
        {
            Reject(error);
            return;
        }

        if (read is null)
        {
            Reject("it is empty");
            return;
        }

        if (!read.IsValid(WheelManager?.wheelSets.Length ?? 0, out string problem))
        {
            Reject(problem);
            return;
        }

        loadout = read;
        UpgradeManager?.Initialize();
    }

    /// <summary>Shows the loadout on the vehicle; what it leaves unchosen shows the stock part.</summary>
    public void Apply()
    {
        var paint = PaintManager;
        if (paint is not null)
        {
            if (loadout.paint.Equals(Zelvo_CustomizationLoadout.NoColor))
            {
                paint.Restore();
            }
            else
            {
                paint.Paint(loadout.paint);
            }
        }

        var wheels = WheelManager;
        if (wheels is not null)
        {
            if (loadout.wheel < 0)
            {
                wheels.Restore();
            }
            else
            {
                wheels.ChangeWheels(loadout.wheel);
            }
        }

        var spoilers = SpoilerManager;
        if (spoilers is not null)
        {
            spoilers.Upgrade(loadout.spoiler < spoilers.spoilers.Length ? loadout.spoiler : -1);
        }

        var decals = DecalManager;
        if (decals is not null)
        {
            decals.Upgrade(loadout.decal < decals.decals.Length ? loadout.decal : -1);
        }

        NeonManager?.SetColor(loadout.neon);
        UpgradeManager?.Initialize();
    }

    /// <summary>Removes the stored loadout; the vehicle keeps its looks, its upgrades go back to stock.</summary>
    public void Delete()
    {
        if (saveFileName.Length > 0)
        {
            PreferenceStore.Shared.DeleteKey(saveFileName);
        }

        UpgradeManager?.Restore();
    }

    /// <summary>Paints the vehicle and keeps the colour in the loadout.</summary>
    public void Paint(ColorRgba color)
    {
        loadout.paint = color;
        PaintManager?.Paint(color);
        SaveIfAuto();
    }

    /// <summary>Fits a wheel set and keeps its index in the loadout.</summary>
    public void ChangeWheels(int index)
    {
        var wheels = WheelManager;
        if (wheels is null)
        {
            return;
        }

        wheels.ChangeWheels(index);
        if (wheels.wheelIndex == index)
        {
            loadout.wheel = index;
            SaveIfAuto();
        }
    }

    /// <summary>Fits the spoiler at <paramref name="index"/> (-1 none) and keeps it in the loadout.</summary>
    public void ChangeSpoiler(int index)
    {
        var spoilers = SpoilerManager;
        if (spoilers is null)
        {
            return;
        }

        spoilers.Upgrade(index);
        if (spoilers.spoilerIndex == index)
        {
            loadout.spoiler = index;
            SaveIfAuto();
        }
    }

    /// <summary>Shows the decal at <paramref name="index"/> (-1 none) and keeps it in the loadout.</summary>
    public void ChangeDecal(int index)
    {
        var decals = DecalManager;
        if (decals is null)
        {
            return;
        }

        decals.Upgrade(index);
        if (decals.decalIndex == index)
        {
            loadout.decal = index;
            SaveIfAuto();
        }
    }

    /// <summary>Lights the underglow in <paramref name="color"/> (the no-colour value: off) and keeps it in the loadout.</summary>
    public void ChangeNeon(ColorRgba color)
    {
        var neon = NeonManager;
        if (neon is null)
        {
            return;
        }

        neon.SetColor(color);
        loadout.neon = color;
        SaveIfAuto();
    }

    /// <summary>Names the save key after the vehicle (without blanks) when it has none.</summary>
    public override void AuthoringValidate()
    {
        if (saveFileName.Length == 0)
        {
            saveFileName = VehicleName.Replace(" ", "", StringComparison.Ordinal) + "_Customization";
        }
    }

    private T? Find<T>(ref T? cache)
        where T : class
    {
        if (cache is not EngineObject { IsAlive: true })
        {
            cache = Zelvo_TryGetComponentInChildren.Get<T>(Transform);
        }

        return cache;
    }

    private string VehicleName => CarController?.SceneObject.Name ?? SceneObject.Name;

    private void SaveIfAuto()
    {
        if (autoSave)
        {
            Save();
        }
    }

    private void Reject(string problem)
    {
        Log.Warning("Customization loadout of " + VehicleName + " stored under \"" + saveFileName + "\" couldn't be read (" + problem + "), the stock set-up stays.", SceneObject);
        loadout = new Zelvo_CustomizationLoadout();
    }
}
