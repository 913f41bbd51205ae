using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Damage;

/// <summary>
/// Saves a vehicle's damage to the preference store as one compact JSON text and loads it back,
/// now (the Raw forms) or with the record work (serialising, parsing, fitting) on a worker task.
/// Outcomes go to the log: "Damage Saved For" only once the store has made the save durable, in a
/// later frame on the main thread (at once with a store kept in memory on purpose); a store that
/// could not reach its disk reports the save as failed, on screen too, with the reason. A loaded
/// record is checked against the vehicle first (its length before it is parsed) and refused
/// whole, with one error naming the vehicle, when it does not fit its shape.
/// </summary>
public static class Zelvo_DamageData
{
    /// <summary>
    /// Raised on the main thread when a save has its outcome: the damage component, true once the
    /// record is on disk (false when it failed, which the log and the on-screen notice already
    /// say, with the reason), and the reason of a failure. The driving scenes confirm F5 with it.
    /// </summary>
    public static event Action<Zelvo_Damage, bool, string?>? SaveFinished;

    private static int s_prepared;

    /// <summary>Whether <see cref="PrepareSaves"/> has run in this process.</summary>
    internal static bool SavesPrepared => Volatile.Read(ref s_prepared) != 0;

    /// <summary>
    /// Takes the first-use work of a save off the first F5 of a run, once a run: the JIT compiles
    /// the main-thread code of a save (this class, the damage component, the preference store, the
    /// listeners of <see cref="SaveFinished"/> and whatever <paramref name="alsoReady"/> names: the
    /// scene's F5 key and the HUD the outcome goes to) on a worker thread, and one whole save of
    /// <paramref name="damage"/> runs into a throwaway in-memory store and waits for its outcome on
    /// the main thread without reporting it, for what only running it prepares (the async
    /// machinery made for this code, the serialiser's contracts). Called where F5 can save, when
    /// the scene starts. Measured under load: the first F5 cost its frames about 6 ms of
    /// main-thread time before, later ones about 1 ms.
    /// </summary>
    internal static void PrepareSaves(Zelvo_Damage? damage, params Type[] alsoReady)
    {
        if (!EngineObject.IsLive(damage) || Interlocked.Exchange(ref s_prepared, 1) != 0)
        {
            return;
        }

        var listeners = SaveFinished?.GetInvocationList() ?? [];
        _ = Task.Run(() =>
        {
            Prepare(typeof(Zelvo_DamageData));
            Prepare(typeof(Zelvo_Damage));
            Prepare(typeof(PreferenceStore));
            Prepare(typeof(PreferenceBatch));
            foreach (var listener in listeners)
            {
                Prepare(listener.Method.DeclaringType);
            }

            foreach (var type in alsoReady)
            {
                Prepare(type);
            }

            // The report names the component in the log.
            if (typeof(Component).GetMethod(nameof(ToString), Type.EmptyTypes) is { } named)
            {
                RuntimeHelpers.PrepareMethod(named.MethodHandle);
            }
        });
        _ = SaveDamageAsync(damage, "", PreferenceStore.InMemory(), report: false);
    }

    private static void Prepare(Type? type)
    {
        if (type is null || type.ContainsGenericParameters)
        {
            return;
        }

        const BindingFlags declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(declared))
        {
            if (!method.ContainsGenericParameters && !method.IsAbstract)
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
        }

        foreach (var constructor in type.GetConstructors(declared))
        {
            RuntimeHelpers.PrepareMethod(constructor.MethodHandle);
        }

        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            Prepare(nested);
        }
    }

    /// <summary>Serialises the vehicle's damage record now, stores it under the save name and reports once it is on disk.</summary>
    public static void SaveDamageRaw(Zelvo_CarController? carController, string saveName)
    {
        if (!TryDamageOf(carController, out var damage))
        {
            return;
        }

        damage.damageData ??= new Zelvo_Damage.DamageData();
        damage.damageData.Initialize(damage);
        string vehicleName = damage.Transform.Root.SceneObject.Name;
        if (Serialise(damage.damageData, vehicleName, damage, out string? error) is { } text)
        {
            Store(PreferenceStore.Shared, saveName, text, vehicleName, damage, report: true);
        }
        else
        {
            SaveFinished?.Invoke(damage, false, error);
        }
    }

    /// <summary>Fills and serialises the record on a worker task and stores it on the main thread when that is done.</summary>
    public static void SaveDamage(Zelvo_CarController? carController, string saveName)
    {
        if (!TryDamageOf(carController, out var damage))
        {
            return;
        }

        _ = SaveDamageAsync(damage, saveName);
    }

    internal static Task SaveDamageAsync(Zelvo_Damage damage, string saveName) => SaveDamageAsync(damage, saveName, PreferenceStore.Shared, report: true);

    private static async Task SaveDamageAsync(Zelvo_Damage damage, string saveName, PreferenceStore store, bool report)
    {
        using var source = new CancellationTokenSource();
        var token = source.Token;

        // The worker gets plain values only: the array references and the lights' flags are read
        // here, on the main thread, and the record it fills belongs to no engine object. The
        // damaged vertex arrays are lent (a crash meanwhile dents a copy) and the wheel places,
        // which crashes edit in place, are copied, so the text is the car as it was at the press.
        var record = damage.damageData ??= new Zelvo_Damage.DamageData();
        var (originalMesh, damagedMesh, originalWheels, damagedWheels) = (damage.originalMeshData, damage.damagedMeshData, damage.originalWheelData, damage.damagedWheelData);
        var snapshot = new Zelvo_Damage.DamageData
        {
            originalMeshData = originalMesh,
            damagedMeshData = damagedMesh,
            originalWheelData = CopyWheels(originalWheels),
            damagedWheelData = CopyWheels(damagedWheels),
            lightData = damage.BrokenLightFlags(),
        };
        string vehicleName = damage.Transform.Root.SceneObject.Name;

        string? text;
        string? error = null;
        damage.LendDamaged(damagedMesh ?? [], true);
        try
        {
            text = await Task.Run(
                () =>
                {
                    record.originalMeshData = originalMesh;
                    record.damagedMeshData = damagedMesh;
                    record.originalWheelData = originalWheels;
                    record.damagedWheelData = damagedWheels;
                    record.lightData = snapshot.lightData;
                    return Serialise(snapshot, vehicleName, damage, out error);
                },
                token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        finally
        {
            damage.LendDamaged(damagedMesh ?? [], false);
        }

        if (text is null)
        {
            if (report)
            {
                SaveFinished?.Invoke(damage, false, error);
            }
        }
        else if (!token.IsCancellationRequested)
        {
            Store(store, saveName, text, vehicleName, damage, report);
        }
    }

    /// <summary>Reads, parses and applies the stored record now, then shows it.</summary>
    public static void LoadDamageRaw(Zelvo_CarController? carController, string saveName)
    {
        if (!TryDamageOf(carController, out var damage) || StoredText(carController, damage, saveName) is not { } text)
        {
            return;
        }

        var record = Parse(text, out string? problem);
        if (record is null)
        {
            ReportUnreadable(carController, problem);
            return;
        }

        var (originalMesh, damagedMesh, originalWheels, damagedWheels) = damage.CurrentRecords();
        var fitted = Zelvo_DamageRecordFit.Fit(originalMesh, damagedMesh, originalWheels, damagedWheels, (damage.lights ?? []).Length, record, damage.LoadLimits());
        if (RefusedUnlessFits(carController, fitted))
        {
            return;
        }

        damage.ApplyLoaded(fitted);
        damage.CheckDamageRaw();
        Log.Info("Damage data loaded on vehicle named: " + carController.SceneObject.Name, damage);
    }

    /// <summary>Takes the stored text now; parses and fits the record on a worker task, then swaps it in and starts the worker deformation pass.</summary>
    public static void LoadDamage(Zelvo_CarController? carController, string saveName)
    {
        if (!TryDamageOf(carController, out var damage) || StoredText(carController, damage, saveName) is not { } text)
        {
            return;
        }

        _ = LoadDamageAsync(carController, damage, text);
    }

    private static async Task LoadDamageAsync(Zelvo_CarController carController, Zelvo_Damage damage, string text)
    {
        using var source = new CancellationTokenSource();
        var token = source.Token;
        var (originalMesh, damagedMesh, originalWheels, damagedWheels) = damage.CurrentRecords();
        int lightCount = (damage.lights ?? []).Length;
        var limits = damage.LoadLimits();
        string vehicleName = carController.SceneObject.Name;

        // A record of megabytes takes a while to parse: never on the main thread.
        Zelvo_DamageRecordFit.Result? fitted;
        string? problem = null;
        damage.LendDamaged(damagedMesh, true);
        try
        {
            fitted = await Task.Run(
                () =>
                {
                    var record = Parse(text, out problem);
                    return record is null ? null : Zelvo_DamageRecordFit.Fit(originalMesh, damagedMesh, originalWheels, damagedWheels, lightCount, record, limits);
                },
                token);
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

        if (fitted is null)
        {
            ReportUnreadable(carController, problem);
            return;
        }

        if (RefusedUnlessFits(carController, fitted))
        {
            return;
        }

        damage.ApplyLoaded(fitted);
        damage.CheckDamage();
        Log.Info("Damage data loaded on vehicle named: " + vehicleName, damage);
    }

    private static bool TryDamageOf([NotNullWhen(true)] Zelvo_CarController? carController, [NotNullWhen(true)] out Zelvo_Damage? damage)
    {
        damage = EngineObject.IsLive(carController) ? Zelvo_Damage.Of(carController) : null;
        if (damage is null)
        {
            string name = EngineObject.IsLive(carController) ? carController.SceneObject.Name : "";
            Log.Error("Damage component couldn't found on the vehicle named: " + name + "!", carController);
            return false;
        }

        return true;
    }

    /// <summary>
    /// The stored record's text, or null (with the error logged) when there is none or it is far
    /// longer than any record of this vehicle can be: such a text is refused before it is parsed.
    /// </summary>
    private static string? StoredText(Zelvo_CarController carController, Zelvo_Damage damage, string saveName)
    {
        string name = carController.SceneObject.Name;
        string text = PreferenceStore.Shared.GetString(Zelvo_Damage.DamageKey(saveName));
        if (text.Length == 0)
        {
            Log.Error("Damage data couldn't found on the vehicle named: " + name + "!", carController);
            return null;
        }

        long limit = LongestRecord(damage);
        if (text.Length > limit)
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"Damage data of the vehicle named: {name} is too big to be its damage record ({text.Length / 1e6:0.#} million characters; a record of this vehicle has at most {limit / 1e6:0.#} million) and was not loaded!"), carController);
            return null;
        }

        return text;
    }

    /// <summary>
    /// The most characters a damage record of this vehicle can take: each vertex is kept twice
    /// (undamaged and damaged), well under 128 characters each, plus a megabyte for the wheels,
    /// the lights and the structure.
    /// </summary>
    internal static long LongestRecord(Zelvo_Damage damage)
    {
        long shown = 0;
        foreach (var filter in damage.meshFilters ?? [])
        {
            if (EngineObject.IsLive(filter) && filter!.SharedMesh is { } mesh)
            {
                shown += mesh.VertexCount;
            }
        }

        long stored = 0;
        foreach (var record in damage.CurrentRecords().OriginalMesh)
        {
            stored += record?.meshVerts?.Length ?? 0;
        }

        return (1024 * 1024) + (Math.Max(shown, stored) * 2 * 128);
    }

    /// <summary>The record in <paramref name="text"/>, or null with the reason. Pure: runs on a worker.</summary>
    private static Zelvo_Damage.DamageData? Parse(string text, out string? problem)
    {
        problem = null;
        try
        {
            return Json.FromJson<Zelvo_Damage.DamageData>(text);
        }
        catch (JsonFormatException e)
        {
            problem = e.Message;
            return null;
        }
    }

    private static void ReportUnreadable(Zelvo_CarController carController, string? problem)
    {
        string name = carController.SceneObject.Name;
        Log.Error(problem is null
            ? "Damage data couldn't found on the vehicle named: " + name + "!"
            : "Damage data of the vehicle named: " + name + " is not a valid damage record and was not loaded! " + problem, carController);
    }

    /// <summary>Logs the one line a refused record gets and returns true; warns when only part of an acceptable record fitted.</summary>
    private static bool RefusedUnlessFits(Zelvo_CarController carController, Zelvo_DamageRecordFit.Result fitted)
    {
        string name = carController.SceneObject.Name;
        if (fitted.refusal is not null)
        {
            Log.Error("Damage data of the vehicle named: " + name + " does not match the vehicle and was not loaded! " + fitted.refusal + ".", carController);
            return true;
        }

        if (!fitted.fits)
        {
            Log.Warning("Damage data does not fit the vehicle named: " + name + "; only the parts that match were loaded.", carController);
        }

        return false;
    }

    private static Zelvo_Damage.OriginalWheelPos[]? CopyWheels(Zelvo_Damage.OriginalWheelPos[]? wheels)
    {
        if (wheels is null)
        {
            return null;
        }

        var copy = new Zelvo_Damage.OriginalWheelPos[wheels.Length];
        for (int i = 0; i < wheels.Length; i++)
        {
            copy[i] = wheels[i] is { } w ? new Zelvo_Damage.OriginalWheelPos { wheelPosition = w.wheelPosition, wheelRotation = w.wheelRotation } : null!;
        }

        return copy;
    }

    private static string? Serialise(Zelvo_Damage.DamageData record, string vehicleName, object context, out string? error)
    {
        error = null;
        try
        {
            return Json.ToJson(record);
        }
        catch (JsonFormatException e)
        {
            string line = "Damage of " + vehicleName + " couldn't be saved! " + e.Message;
            Log.Error(line, context);
            PlayerNotice.Post(line);
            error = e.Message;
            return null;
        }
    }

    /// <summary>Stores the text as one change of its own and reports when the store has it on disk.</summary>
    private static void Store(PreferenceStore store, string saveName, string text, string vehicleName, Zelvo_Damage damage, bool report)
    {
        using (store.BeginBatch())
        {
            store.SetString(Zelvo_Damage.DamageKey(saveName), text);
        }

        var durable = store.SaveAsync();
        if (!report)
        {
            // A throwaway save: its outcome goes nowhere, but waiting for it as a real save waits
            // (on the main thread, in a later frame) readies that path for the first F5.
            _ = ReportWhenDurable(Later(durable), store, vehicleName, damage, report: false);
            return;
        }

        if (durable.IsCompleted)
        {
            Report(durable.Result, store, vehicleName, damage);
        }
        else
        {
            _ = ReportWhenDurable(durable, store, vehicleName, damage);
        }
    }

    // Awaited on the main thread, so the line is logged there, in the frame after the commit.
    private static async Task ReportWhenDurable(Task<bool> durable, PreferenceStore store, string vehicleName, Zelvo_Damage damage, bool report = true)
    {
        bool onDisk = await durable;
        if (report)
        {
            Report(onDisk, store, vehicleName, damage);
        }
    }

    // A store kept in memory has its outcome at once; this one comes a frame later, as a disk's does.
    private static async Task<bool> Later(Task<bool> durable)
    {
        await Task.Yield();
        return await durable;
    }

    /// <summary>"Damage Saved For" means on disk; anything else is an error, on screen as well, saying why.</summary>
    private static void Report(bool durable, PreferenceStore store, string vehicleName, Zelvo_Damage damage)
    {
        if (durable)
        {
            Log.Info("Damage Saved For " + vehicleName, damage);
            SaveFinished?.Invoke(damage, true, null);
            return;
        }

        string why = store.SavingDisabledReason is { } off
            ? "Nothing is saved this session: " + off + "."
            : store.LastSaveError ?? "the preference store did not write it";
        string line = "Damage of " + vehicleName + " couldn't be saved! " + why;
        Log.Error(line, damage);
        PlayerNotice.Post(line);
        SaveFinished?.Invoke(damage, false, why);
    }
}
