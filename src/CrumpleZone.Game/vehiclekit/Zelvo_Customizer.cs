using CrumpleZone.Game.Vehicle;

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
    public string saveFileName = "";

    /// <summary>Loads and applies the stored loadout on the first frame.</summary>
    public bool autoLoadLoadout = true;

    /// <summary>Saves the loadout after every change made through this component.</summary>
    public bool autoSave = true;

    public Zelvo_CustomizationLoadout loadout = new();

    private Zelvo_PaintManager? _paintManager;
    private Zelvo_WheelManager? _wheelManager;
    private Zelvo_SpoilerManager? _spoilerManager;
    private Zelvo_NeonManager? _neonManager;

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

    public Zelvo_SpoilerManager? SpoilerManager
    {
        get
        {
            if (!EngineObject.IsLive(_spoilerManager))
            {
                _spoilerManager = Zelvo_TryGetComponentInChildren.Get<Zelvo_SpoilerManager>(Transform);
            }

            return _spoilerManager;
        }
    }

    public Zelvo_NeonManager? NeonManager
    {
        get
        {
            if (!EngineObject.IsLive(_neonManager))
            {
                _neonManager = Zelvo_TryGetComponentInChildren.Get<Zelvo_NeonManager>(Transform);
            }

            return _neonManager;
        }
    }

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

        // Spoiler, decal, neon and upgrade levels are kept in the loadout for the managers that show them.
    }

    /// <summary>Removes the stored loadout; the vehicle keeps what it shows.</summary>
    public void Delete()
    {
        if (saveFileName.Length > 0)
        {
            PreferenceStore.Shared.DeleteKey(saveFileName);
        }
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

    /// <summary>Names the save key after the vehicle (without blanks) when it has none.</summary>
    public override void AuthoringValidate()
    {
        if (saveFileName.Length == 0)
        {
            saveFileName = VehicleName.Replace(" ", "", StringComparison.Ordinal) + "_Customization";
        }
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
