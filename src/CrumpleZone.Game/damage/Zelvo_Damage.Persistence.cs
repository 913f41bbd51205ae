namespace CrumpleZone.Game.Damage;

public sealed partial class Zelvo_Damage
{
    private const string damageKeySuffix = "_DamageData";

    /// <summary>Saves this vehicle's damage under <see cref="saveName"/>.</summary>
    public void Save()
    {
        if (WorkersAllowed)
        {
            Zelvo_DamageData.SaveDamage(CarController, saveName);
        }
        else
        {
            Zelvo_DamageData.SaveDamageRaw(CarController, saveName);
        }
    }

    /// <summary>Loads this vehicle's damage from <see cref="saveName"/> and shows it.</summary>
    public void Load()
    {
        if (WorkersAllowed)
        {
            Zelvo_DamageData.LoadDamage(CarController, saveName);
        }
        else
        {
            Zelvo_DamageData.LoadDamageRaw(CarController, saveName);
        }
    }

    /// <summary>Forgets this vehicle's saved damage.</summary>
    public void Delete() => PreferenceStore.Shared.DeleteKey(saveName + damageKeySuffix);

    internal static string DamageKey(string saveName) => (saveName ?? "") + damageKeySuffix;

    /// <summary>The vehicle's current record arrays, empty where the vehicle has none yet.</summary>
    internal (OriginalMeshVerts[] OriginalMesh, OriginalMeshVerts[] DamagedMesh, OriginalWheelPos[] OriginalWheels, OriginalWheelPos[] DamagedWheels) CurrentRecords() =>
        (originalMeshData ?? [], damagedMeshData ?? [], originalWheelData ?? [], damagedWheelData ?? []);

    /// <summary>How far this vehicle's settings let damage move its vertices and wheels, for checking a loaded record.</summary>
    internal Zelvo_DamageRecordFit.Limits LoadLimits()
    {
        var vehicle = CarController;
        Vector3 scale = EngineObject.IsLive(vehicle) ? vehicle.Transform.LossyScale : Vector3.One;
        float smallest = MathF.Min(MathF.Abs(scale.X), MathF.Min(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return Zelvo_DamageRecordFit.Limits.Of(this, smallest, maximumScaledImpulse);
    }

    /// <summary>Keeps the current damaged vertex arrays unwritten while a worker task reads them (a save or a load).</summary>
    internal void LendDamaged(OriginalMeshVerts[] records, bool lend)
    {
        foreach (var record in records)
        {
            if (record?.meshVerts is { } verts)
            {
                if (lend)
                {
                    Lend(verts);
                }
                else
                {
                    GiveBack(verts);
                }
            }
        }
    }

    /// <summary>Swaps in a fitted record: all four arrays in one main-thread step, then the broken flags and the state flags.</summary>
    internal void ApplyLoaded(Zelvo_DamageRecordFit.Result fitted)
    {
        damageData ??= new DamageData();
        originalMeshData = fitted.originalMeshData;
        damagedMeshData = fitted.damagedMeshData;
        originalWheelData = fitted.originalWheelData;
        damagedWheelData = fitted.damagedWheelData;

        var list = lights ?? [];
        if (list.Length > 0)
        {
            for (int i = 0; i < fitted.lightData.Length && i < list.Length; i++)
            {
                var light = list[i];
                if (EngineObject.IsLive(light))
                {
                    light.broken = fitted.lightData[i];
                }
            }
        }

        SetFlags(false, false, true, false);
    }
}
