using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Damage;

/// <summary>
/// Saves a vehicle's damage to the preference store as one compact JSON text and loads it back,
/// now (the Raw forms) or with the record work on a worker task. Outcomes go to the log.
/// </summary>
public static class Zelvo_DamageData
{
    /// <summary>Serialises the vehicle's damage record now and stores it under the save name.</summary>
    public static void SaveDamageRaw(Zelvo_CarController? carController, string saveName)
    {
        var damage = DamageOf(carController);
        if (damage is null)
        {
            return;
        }

        damage.damageData ??= new Zelvo_Damage.DamageData();
        damage.damageData.Initialize(damage);
        Store(damage, saveName);
    }

    /// <summary>Fills the record on a worker task and stores it on the main thread when that is done.</summary>
    public static void SaveDamage(Zelvo_CarController? carController, string saveName)
    {
        var damage = DamageOf(carController);
        if (damage is null)
        {
            return;
        }

        _ = SaveDamageAsync(damage, saveName);
    }

    internal static async Task SaveDamageAsync(Zelvo_Damage damage, string saveName)
    {
        using var source = new CancellationTokenSource();
        var token = source.Token;

        // The worker gets plain values only: the array references and the lights' flags are read
        // here, on the main thread, and the record it fills belongs to no engine object.
        var record = damage.damageData ??= new Zelvo_Damage.DamageData();
        var (originalMesh, damagedMesh, originalWheels, damagedWheels) = (damage.originalMeshData, damage.damagedMeshData, damage.originalWheelData, damage.damagedWheelData);
        var flags = damage.BrokenLightFlags();

        try
        {
            await Task.Run(
                () =>
                {
                    record.originalMeshData = originalMesh;
                    record.damagedMeshData = damagedMesh;
                    record.originalWheelData = originalWheels;
                    record.damagedWheelData = damagedWheels;
                    record.lightData = flags;
                },
                token);
        }
        catch (OperationCanceledException)
        {
            return;
        }

        if (!token.IsCancellationRequested)
        {
            Store(damage, saveName);
        }
    }

    /// <summary>Reads, parses and applies the stored record now, then shows it.</summary>
    public static void LoadDamageRaw(Zelvo_CarController? carController, string saveName)
    {
        var damage = DamageOf(carController);
        if (damage is null || !TryRead(carController!, saveName, out var record))
        {
            return;
        }

        var (originalMesh, damagedMesh, originalWheels, damagedWheels) = damage.CurrentRecords();
        var fitted = Zelvo_DamageRecordFit.Fit(originalMesh, damagedMesh, originalWheels, damagedWheels, (damage.lights ?? []).Length, record);
        WarnUnlessFits(carController!, fitted);
        damage.ApplyLoaded(fitted);
        damage.CheckDamageRaw();
        Log.Info("Damage data loaded on vehicle named: " + carController!.SceneObject.Name, damage);
    }

    /// <summary>Reads and parses now, fits the record on a worker task, then swaps it in and starts the worker deformation pass.</summary>
    public static void LoadDamage(Zelvo_CarController? carController, string saveName)
    {
        var damage = DamageOf(carController);
        if (damage is null || !TryRead(carController!, saveName, out var record))
        {
            return;
        }

        _ = LoadDamageAsync(carController!, damage, record);
    }

    private static async Task LoadDamageAsync(Zelvo_CarController carController, Zelvo_Damage damage, Zelvo_Damage.DamageData record)
    {
        using var source = new CancellationTokenSource();
        var token = source.Token;
        var (originalMesh, damagedMesh, originalWheels, damagedWheels) = damage.CurrentRecords();
        int lightCount = (damage.lights ?? []).Length;
        string vehicleName = carController.SceneObject.Name;

        Zelvo_DamageRecordFit.Result fitted;
        damage.LendDamaged(damagedMesh, true);
        try
        {
            fitted = await Task.Run(() => Zelvo_DamageRecordFit.Fit(originalMesh, damagedMesh, originalWheels, damagedWheels, lightCount, record), token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        catch (Exception e)
        {
            Log.Error("Damage data couldn't be loaded on the vehicle named: " + vehicleName + "! " + e.Message, damage);
            return;
        }
        finally
        {
            damage.LendDamaged(damagedMesh, false);
        }

        if (token.IsCancellationRequested || !EngineObject.IsLive(damage))
        {
            return;
        }

        WarnUnlessFits(carController, fitted);
        damage.ApplyLoaded(fitted);
        damage.CheckDamage();
        Log.Info("Damage data loaded on vehicle named: " + vehicleName, damage);
    }

    private static Zelvo_Damage? DamageOf(Zelvo_CarController? carController)
    {
        var damage = EngineObject.IsLive(carController) ? Zelvo_Damage.Of(carController!) : null;
        if (damage is null)
        {
            string name = EngineObject.IsLive(carController) ? carController!.SceneObject.Name : "";
            Log.Error("Damage component couldn't found on the vehicle named: " + name + "!", carController);
        }

        return damage;
    }

    private static bool TryRead(Zelvo_CarController carController, string saveName, out Zelvo_Damage.DamageData record)
    {
        string name = carController.SceneObject.Name;
        string text = PreferenceStore.Shared.GetString(Zelvo_Damage.DamageKey(saveName));
        Zelvo_Damage.DamageData? parsed;
        try
        {
            parsed = Json.FromJson<Zelvo_Damage.DamageData>(text);
        }
        catch (JsonFormatException e)
        {
            Log.Error("Damage data of the vehicle named: " + name + " is not a valid damage record and was not loaded! " + e.Message, carController);
            record = null!;
            return false;
        }

        if (parsed is null)
        {
            Log.Error("Damage data couldn't found on the vehicle named: " + name + "!", carController);
            record = null!;
            return false;
        }

        record = parsed;
        return true;
    }

    private static void WarnUnlessFits(Zelvo_CarController carController, Zelvo_DamageRecordFit.Result fitted)
    {
        if (!fitted.fits)
        {
            Log.Warning("Damage data does not fit the vehicle named: " + carController.SceneObject.Name + "; only the parts that match were loaded.", carController);
        }
    }

    private static void Store(Zelvo_Damage damage, string saveName)
    {
        string text;
        try
        {
            text = Json.ToJson(damage.damageData);
        }
        catch (JsonFormatException e)
        {
            Log.Error("Damage of " + damage.Transform.Root.SceneObject.Name + " couldn't be saved! " + e.Message, damage);
            return;
        }

        PreferenceStore.Shared.SetString(Zelvo_Damage.DamageKey(saveName), text);
        Log.Info("Damage Saved For " + damage.Transform.Root.SceneObject.Name, damage);
    }
}
