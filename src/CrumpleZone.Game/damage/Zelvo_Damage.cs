using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Damage;

/// <summary>
/// Crash damage of one vehicle. A collision only edits stored copies of the body vertices and
/// wheel places; the next frame pushes them into the meshes and wheels. Repair, saving and
/// loading work on the same stored copies.
/// </summary>
public sealed partial class Zelvo_Damage : Zelvo_Component, IZelvo_CollisionReceiver, IZelvo_DamageView
{
    // Each copy of a vehicle needs its own source: cancelling one car's passes must not stop another's.
    [NotCopied]
    public CancellationTokenSource? cancellationTokenSource = new();

    public string saveName = "";
    public MeshFilter?[] meshFilters = [];
    public Zelvo_Light?[] lights = [];
    public Zelvo_DetachablePart?[] parts = [];
    public Zelvo_WheelCollider?[] wheels = [];
    public bool automaticInstallation = true;
    public LayerMask damageFilter = LayerMask.All;
    public float maximumDamage = 0.5f;
    public bool processInactiveGameobjects = false;
    public bool meshDeformation = true;
    public float deformationRadius = 0.75f;
    public float deformationMultiplier = 1f;
    private const float minimumCollisionImpulse = 0.5f;
    private const float minimumVertDistanceForDamagedMesh = 0.002f;
    public OriginalMeshVerts[]? originalMeshData;
    public OriginalMeshVerts[]? damagedMeshData;
    public OriginalWheelPos[]? originalWheelData;
    public OriginalWheelPos[]? damagedWheelData;
    public DamageData? damageData = new();

    // The four state flags are also written by worker tasks, so they live in ints read and written
    // with volatile semantics; the bool properties keep the names the rest of the game reads.
    private int _repairNow;
    private int _repaired = 1;
    private int _deformingNow;
    private int _deformed;

    // New damage (a collision or a load) counted on the main thread, so that a repair pass under
    // way can tell that damage came in after it started.
    private int _damageCount;

    public bool recalculateNormals = false;
    public bool recalculateBounds = false;
    public bool wheelDamage = true;
    public float wheelDamageRadius = 0.75f;
    public float wheelDamageMultiplier = 1f;
    public bool wheelDetachment = true;
    public bool lightDamage = true;
    public float lightDamageRadius = 0.75f;
    public float lightDamageMultiplier = 1f;
    public bool partDamage = true;
    public float partDamageRadius = 0.75f;
    public float partDamageMultiplier = 1f;
    private ContactPoint contactPoint;

    /// <summary>A repair has been asked for and not finished.</summary>
    public bool repairNow
    {
        get => Volatile.Read(ref _repairNow) != 0;
        set => Volatile.Write(ref _repairNow, value ? 1 : 0);
    }

    /// <summary>The vehicle is in its undamaged state.</summary>
    public bool repaired
    {
        get => Volatile.Read(ref _repaired) != 0;
        set => Volatile.Write(ref _repaired, value ? 1 : 0);
    }

    /// <summary>Stored damage is waiting to be pushed into the meshes and wheels.</summary>
    public bool deformingNow
    {
        get => Volatile.Read(ref _deformingNow) != 0;
        set => Volatile.Write(ref _deformingNow, value ? 1 : 0);
    }

    /// <summary>The stored damage has been pushed.</summary>
    public bool deformed
    {
        get => Volatile.Read(ref _deformed) != 0;
        set => Volatile.Write(ref _deformed, value ? 1 : 0);
    }

    /// <summary>The undamaged or damaged vertices of one body mesh, in that mesh's local space.</summary>
    [Serializable]
    public sealed class OriginalMeshVerts
    {
        public Vector3[] meshVerts = [];
    }

    /// <summary>The local place of one wheel; the rotation is kept for the record only.</summary>
    [Serializable]
    public sealed class OriginalWheelPos
    {
        public Vector3 wheelPosition;
        public Quaternion wheelRotation = Quaternion.Identity;
    }

    /// <summary>Everything a save stores: the four record arrays and one broken flag per light.</summary>
    [Serializable]
    public sealed class DamageData
    {
        public OriginalMeshVerts[]? originalMeshData = [];
        public OriginalMeshVerts[]? damagedMeshData = [];
        public OriginalWheelPos[]? originalWheelData = [];
        public OriginalWheelPos[]? damagedWheelData = [];
        public bool[]? lightData = [];

        /// <summary>Refers to the component's own arrays (not copies) and reads the lights' broken flags.</summary>
        public void Initialize(Zelvo_Damage damageComponent)
        {
            originalMeshData = damageComponent.originalMeshData;
            damagedMeshData = damageComponent.damagedMeshData;
            originalWheelData = damageComponent.originalWheelData;
            damagedWheelData = damageComponent.damagedWheelData;
            lightData = damageComponent.BrokenLightFlags();
        }
    }

    private void SetFlags(bool repairNowValue, bool repairedValue, bool deformingNowValue, bool deformedValue)
    {
        if (deformingNowValue)
        {
            _damageCount++;
        }

        repairNow = repairNowValue;
        repaired = repairedValue;
        deformingNow = deformingNowValue;
        deformed = deformedValue;
    }

    /// <summary>New damage: cancels a pending repair request and marks the stored damage as waiting.</summary>
    private void MarkDamaged() => SetFlags(false, false, true, false);

    protected override void OnStart()
    {
        base.OnStart();
        SetFlags(false, true, false, false);

        if (automaticInstallation)
        {
            CollectDamageableParts();
        }

        CheckMeshData();
        CheckWheelData();
    }

    private void CollectDamageableParts()
    {
        var vehicle = CarController;
        if (!EngineObject.IsLive(vehicle))
        {
            Log.Warning("Zelvo_Damage on " + Name + " has no vehicle controller above it; nothing to damage was collected.", this);
            return;
        }

        var root = vehicle!.SceneObject;
        var found = new List<MeshFilter>();
        foreach (var filter in root.GetComponentsInChildren<MeshFilter>(processInactiveGameobjects))
        {
            var mesh = filter.SharedMesh;
            if (mesh is null)
            {
                continue;
            }

            if (!mesh.IsReadable)
            {
                Log.Error("Not deformable mesh detected. Mesh of the " + filter.SceneObject.Name + " isReadable is false; Read/Write must be enabled in import settings for this model to use with damage component!", filter);
                continue;
            }

            found.Add(filter);
        }

        foreach (var wheel in VehicleWheels())
        {
            var model = WheelModelOf(wheel);
            if (model is not null)
            {
                found.RemoveAll(f => f.Transform.IsChildOf(model));
            }
        }

        meshFilters = found.ToArray();
        parts = root.GetComponentsInChildren<Zelvo_DetachablePart>(processInactiveGameobjects);
        lights = root.GetComponentsInChildren<Zelvo_Light>(processInactiveGameobjects);
        wheels = root.GetComponentsInChildren<Zelvo_WheelCollider>(processInactiveGameobjects);
    }

    /// <summary>Captures an undamaged and a separate damaged copy of every body mesh's vertices.</summary>
    public void CheckMeshData()
    {
        var filters = meshFilters ?? [];
        originalMeshData = new OriginalMeshVerts[filters.Length];
        for (int i = 0; i < filters.Length; i++)
        {
            var mesh = OwnMesh(filters[i]);
            mesh?.MarkDynamic();
            originalMeshData[i] = new OriginalMeshVerts { meshVerts = mesh?.Vertices ?? [] };
        }

        damagedMeshData = new OriginalMeshVerts[filters.Length];
        for (int i = 0; i < filters.Length; i++)
        {
            damagedMeshData[i] = new OriginalMeshVerts { meshVerts = OwnMesh(filters[i])?.Vertices ?? [] };
        }
    }

    /// <summary>Captures the undamaged and damaged local places of every wheel of the vehicle.</summary>
    public void CheckWheelData()
    {
        var list = VehicleWheels();
        originalWheelData = CaptureWheels(list);
        damagedWheelData = CaptureWheels(list);
    }

    private static OriginalWheelPos[] CaptureWheels(Zelvo_WheelCollider?[] list)
    {
        var data = new OriginalWheelPos[list.Length];
        for (int i = 0; i < list.Length; i++)
        {
            var wheel = list[i];
            data[i] = EngineObject.IsLive(wheel)
                ? new OriginalWheelPos { wheelPosition = wheel!.Transform.LocalPosition, wheelRotation = wheel.Transform.LocalRotation }
                : new OriginalWheelPos();
        }

        return data;
    }

    /// <summary>The filter's own mesh (so vehicles sharing a model dent independently), or none.</summary>
    private static Mesh? OwnMesh(MeshFilter? filter) =>
        EngineObject.IsLive(filter) && filter!.SharedMesh is not null ? filter.Mesh : null;

    public override void AuthoringValidate()
    {
        base.AuthoringValidate();
        if (string.IsNullOrEmpty(saveName))
        {
            var vehicle = GetComponentInParent<Zelvo_CarController>(true);
            if (vehicle is not null)
            {
                saveName = vehicle.SceneObject.Name;
            }
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        cancellationTokenSource ??= new CancellationTokenSource();
        cancellationTokenSource.Cancel();
    }

    /// <summary>One broken flag per entry of <see cref="lights"/>; false for an empty entry.</summary>
    internal bool[] BrokenLightFlags()
    {
        var list = lights ?? [];
        var flags = new bool[list.Length];
        for (int i = 0; i < list.Length; i++)
        {
            flags[i] = EngineObject.IsLive(list[i]) && list[i]!.broken;
        }

        return flags;
    }
}
