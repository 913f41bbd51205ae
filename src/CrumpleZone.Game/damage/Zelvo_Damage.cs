using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Damage;

/// <summary>
/// Crash damage of one vehicle. A collision only edits stored copies of the body vertices and
/// wheel places; the next frame pushes them into the meshes and wheels. Repair, saving and
/// loading work on the same stored copies.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "Nothing disposes a component: the engine ends it with OnDestroyed, which cancels the source; a source without a timer, a link or a wait handle holds nothing more to release.")]
public sealed partial class Zelvo_Damage : Zelvo_Component, IZelvo_CollisionReceiver, IZelvo_DamageView
{
    /// <summary>
    /// Stops this car's worker-task passes, saves and loads; cancelled when the component is destroyed,
    /// never shared between copies.
    /// </summary>
    // Each copy of a vehicle needs its own source: cancelling one car's passes must not stop another's.
    [NotCopied]
    public CancellationTokenSource? cancellationTokenSource = new();

    /// <summary>
    /// Key stem the damage is saved under in the preference store; the vehicle's object name when left
    /// empty at authoring.
    /// </summary>
    public string saveName = "";

    /// <summary>
    /// The deformable body meshes; entry i owns entry i of <see cref="originalMeshData"/> and
    /// <see cref="damagedMeshData"/>. Collected on the first frame when <see cref="automaticInstallation"/>
    /// is on.
    /// </summary>
    public MeshFilter?[] meshFilters = [];

    /// <summary>
    /// Every light below the vehicle; their broken flags are what a save stores in
    /// <see cref="DamageData.lightData"/>.
    /// </summary>
    public Zelvo_Light?[] lights = [];

    /// <summary>
    /// Every detachable part below the vehicle; a collision passes damage to those near the contact.
    /// </summary>
    public Zelvo_DetachablePart?[] parts = [];

    /// <summary>
    /// Every wheel component below the vehicle, collected at set-up; the passes use the controller's own
    /// wheel list instead.
    /// </summary>
    public Zelvo_WheelCollider?[] wheels = [];

    /// <summary>
    /// Collect <see cref="meshFilters"/>, <see cref="lights"/>, <see cref="parts"/> and
    /// <see cref="wheels"/> on the first frame (on by default).
    /// </summary>
    public bool automaticInstallation = true;

    /// <summary>
    /// Only collisions with objects on these layers damage the car; all 32 layers by default.
    /// </summary>
    public LayerMask damageFilter = LayerMask.All;

    /// <summary>
    /// Metres a vertex may move from its undamaged place (0.5 by default; 0 or less: no limit). A wheel
    /// pushed more than half of it comes off.
    /// </summary>
    public float maximumDamage = 0.5f;

    /// <summary>Also collect from inactive scene objects at set-up (off by default).</summary>
    public bool processInactiveGameobjects = false;

    /// <summary>
    /// Dent the body meshes (on by default); off leaves the body whole while wheels, parts and lights still
    /// take damage.
    /// </summary>
    public bool meshDeformation = true;

    /// <summary>
    /// Metres from the contact within which body vertices dent, and within which parts with colliders take
    /// damage (0.75 by default); the dent falls off linearly to nothing at this distance.
    /// </summary>
    public float deformationRadius = 0.75f;

    /// <summary>
    /// Strength of the body dent: at the contact a vertex moves a tenth of this, in metres, per unit of
    /// scaled impulse (0.5 to 10), from the contact toward the car's origin. 1 by default.
    /// </summary>
    public float deformationMultiplier = 1f;
    private const float minimumCollisionImpulse = 0.5f;
    private const float minimumVertDistanceForDamagedMesh = 0.002f;

    /// <summary>
    /// Undamaged body vertices, one entry per <see cref="meshFilters"/> entry, in each mesh's local space;
    /// none until the first frame.
    /// </summary>
    public OriginalMeshVerts[]? originalMeshData;

    /// <summary>
    /// Current damaged body vertices, one entry per <see cref="meshFilters"/> entry; a collision edits
    /// these and the next pass writes them into the meshes.
    /// </summary>
    public OriginalMeshVerts[]? damagedMeshData;

    /// <summary>
    /// Undamaged local wheel places, one entry per wheel of the controller's wheel list; none until the
    /// first frame.
    /// </summary>
    public OriginalWheelPos[]? originalWheelData;

    /// <summary>Current damaged local wheel places, indexed as <see cref="originalWheelData"/>.</summary>
    public OriginalWheelPos[]? damagedWheelData;

    /// <summary>
    /// The record a save serialises; it refers to the component's own arrays (see
    /// <see cref="DamageData.Initialize"/>).
    /// </summary>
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

    /// <summary>
    /// Recompute the engine mesh's normals after each vertex write (off by default and on none of the
    /// game's designs: the desktop gives the drawn copy the dented shape's normals itself).
    /// </summary>
    public bool recalculateNormals = false;

    /// <summary>
    /// Recompute the bounds right after each vertex write (off by default: a mesh refits them on its next
    /// read).
    /// </summary>
    public bool recalculateBounds = false;

    /// <summary>Bend the wheels near a collision (on by default).</summary>
    public bool wheelDamage = true;

    /// <summary>
    /// Metres from the contact to a wheel's bounds within which the wheel bends (0.75 by default); the bend
    /// falls off linearly to nothing at this distance.
    /// </summary>
    public float wheelDamageRadius = 0.75f;

    /// <summary>
    /// Strength of the wheel bend: at the contact a wheel moves a fiftieth of this, in metres, per unit of
    /// scaled impulse. 1 by default.
    /// </summary>
    public float wheelDamageMultiplier = 1f;

    /// <summary>
    /// Tear off a wheel once its place has moved more than half of <see cref="maximumDamage"/> (on by
    /// default).
    /// </summary>
    public bool wheelDetachment = true;

    /// <summary>Damage the lights near a collision (on by default).</summary>
    public bool lightDamage = true;

    /// <summary>Metres from the contact to a light within which it takes damage (0.75 by default).</summary>
    public float lightDamageRadius = 0.75f;

    /// <summary>Damage a light takes per unit of scaled impulse (1 by default).</summary>
    public float lightDamageMultiplier = 1f;

    /// <summary>Damage the detachable parts near a collision (on by default).</summary>
    public bool partDamage = true;

    /// <summary>
    /// Metres from the contact to a part without colliders within which it takes damage (0.75 by default);
    /// parts with colliders use <see cref="deformationRadius"/>.
    /// </summary>
    public float partDamageRadius = 0.75f;

    /// <summary>Damage a part takes per unit of scaled impulse (1 by default).</summary>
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
        /// <summary>Vertex positions in the mesh's local space.</summary>
        public Vector3[] meshVerts = [];
    }

    /// <summary>The local place of one wheel; the rotation is kept for the record only.</summary>
    [Serializable]
    public sealed class OriginalWheelPos
    {
        /// <summary>Local position of the wheel's object under its parent.</summary>
        public Vector3 wheelPosition;

        /// <summary>Local rotation when captured; saved, never changed by damage or repair.</summary>
        public Quaternion wheelRotation = Quaternion.Identity;
    }

    /// <summary>Everything a save stores: the four record arrays and one broken flag per light.</summary>
    [Serializable]
    public sealed class DamageData
    {
        /// <summary>Undamaged body vertices, one entry per body mesh.</summary>
        public OriginalMeshVerts[]? originalMeshData = [];

        /// <summary>Damaged body vertices, one entry per body mesh.</summary>
        public OriginalMeshVerts[]? damagedMeshData = [];

        /// <summary>Undamaged wheel places, one entry per wheel of the controller's wheel list.</summary>
        public OriginalWheelPos[]? originalWheelData = [];

        /// <summary>Damaged wheel places, indexed as <see cref="originalWheelData"/>.</summary>
        public OriginalWheelPos[]? damagedWheelData = [];

        /// <summary>One broken flag per entry of the component's <see cref="lights"/>.</summary>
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

    /// <summary>
    /// First frame: undamaged flags, collects the damageable parts when <see cref="automaticInstallation"/>
    /// is on, and captures the undamaged vertices and wheel places.
    /// </summary>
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
        if (wheelDetachment)
        {
            LooseDebris.Instance.ReadyWheelsOf(this);
        }
    }

    private void CollectDamageableParts()
    {
        var vehicle = CarController;
        if (!EngineObject.IsLive(vehicle))
        {
            Log.Warning("Zelvo_Damage on " + Name + " has no vehicle controller above it; nothing to damage was collected.", this);
            return;
        }

        var root = vehicle.SceneObject;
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

        ReadyDentIndexes();
        ReadySpares();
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
                ? new OriginalWheelPos { wheelPosition = wheel.Transform.LocalPosition, wheelRotation = wheel.Transform.LocalRotation }
                : new OriginalWheelPos();
        }

        return data;
    }

    /// <summary>The filter's own mesh (so vehicles sharing a model dent independently), or none.</summary>
    private static Mesh? OwnMesh(MeshFilter? filter) =>
        EngineObject.IsLive(filter) && filter.SharedMesh is not null ? filter.Mesh : null;

    /// <summary>Fills an empty <see cref="saveName"/> with the vehicle's object name.</summary>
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

    /// <summary>Cancels this car's worker-task passes, saves and loads.</summary>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        DropReadyWheels();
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
            var light = list[i];
            flags[i] = EngineObject.IsLive(light) && light.broken;
        }

        return flags;
    }
}
