using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Damage;

public sealed partial class Zelvo_Damage
{
    private const float scaledImpulseDivisor = 7500f;
    private const float maximumScaledImpulse = 10f;
    private const float zeroLength = DentKernel.ZeroLength;

    /// <summary>Turns one collision of the vehicle into stored damage, all of its impulse.</summary>
    public void OnCollision(Collision collision) => TakeCollision(collision, collision?.Impulse ?? default);

    /// <summary>
    /// The vehicle controller's hand-over: only the impulse that got past the bumpers' elastic
    /// travel can dent the body, so a tap the bumpers take back leaves it as it was.
    /// </summary>
    void IZelvo_CollisionReceiver.OnCollision(Collision collision, Vector3 impulsePastBumpers) => TakeCollision(collision, impulsePastBumpers);

    private void TakeCollision(Collision collision, Vector3 impulseVector)
    {
        if (!Enabled || collision is null)
        {
            return;
        }

        if (!damageFilter.Contains(collision.Layer))
        {
            return;
        }

        // A report without a contact point has nowhere to dent.
        if (collision.ContactCount == 0)
        {
            return;
        }

        float impulse = impulseVector.Length() / scaledImpulseDivisor;
        if (impulse < minimumCollisionImpulse)
        {
            impulse = 0f;
        }

        impulse = MathF.Min(impulse, maximumScaledImpulse);
        if (!(impulse > 0f))
        {
            return;
        }

        MarkDamaged();
        contactPoint = collision.GetContact(0);

        if (meshDeformation && meshFilters is { Length: > 0 })
        {
            DamageMesh(impulse);
        }

        if (wheelDamage && VehicleWheels().Length > 0)
        {
            DamageWheel(impulse);
        }

        if (partDamage && parts is { Length: > 0 })
        {
            DamagePart(impulse);
        }

        var vehicleLights = VehicleLights();
        if (lightDamage && vehicleLights is not null && vehicleLights.lights.Count > 0)
        {
            DamageLight(impulse);
        }

        CollisionTaken?.Invoke(this, impulse, contactPoint.Point);
    }

    /// <summary>Unit vector from the vehicle's position to the contact; zero when they (nearly) coincide.</summary>
    private Vector3 PushDirection(Transform vehicle)
    {
        Vector3 d = contactPoint.Point - vehicle.Position;
        float length = d.Length();
        return length > zeroLength ? d / length : Vector3.Zero;
    }

    /// <summary>Dents the stored damaged vertices of every body mesh near the contact.</summary>
    public void DamageMesh(float impulse)
    {
        MarkDamaged();
        var vehicle = CarController;
        if (!EngineObject.IsLive(vehicle) || originalMeshData is null || damagedMeshData is null)
        {
            return;
        }

        var vehicleTransform = vehicle.Transform;
        Vector3 contact = contactPoint.Point;

        // Going into world space through the vehicle transform, adding the push and coming back is
        // the same as adding the push taken into the vehicle's local frame, so that step is worked
        // out once instead of two matrix round trips per vertex.
        Vector3 push = PushDirection(vehicleTransform) * (-1f * (deformationMultiplier / 10f));
        Vector3 localStep = vehicleTransform.InverseTransformPoint(vehicleTransform.Position + push);

        float radius = deformationRadius;
        var filters = meshFilters;

        for (int i = 0; i < filters.Length; i++)
        {
            var filter = filters[i];
            if (!EngineObject.IsLive(filter) || filter.SharedMesh is null || !filter.SceneObject.ActiveSelf)
            {
                continue;
            }

            if (i >= damagedMeshData.Length || damagedMeshData[i] is null)
            {
                continue;
            }

            Vector3 localContact = filter.Transform.InverseTransformPoint(contact);
            if (!NearestVertexInReach(i, filter, localContact, contact, radius))
            {
                continue;
            }

            var before = damagedMeshData[i].meshVerts;
            var verts = WritableDamagedVerts(i);
            DentIndexOf(i).Apply(before, verts, new Dent(localContact, localStep, radius, impulse, maximumDamage));
        }
    }

    // Per body mesh: the vertex that last showed the contact near enough (a first guess only),
    // and the run index over the mesh's undamaged array.
    [NotCopied]
    private int[] _witnesses = [];

    [NotCopied]
    private DentRunIndex?[] _dentIndexes = [];

    /// <summary>
    /// Whether the vertex of mesh i nearest to the contact lies within <paramref name="radius"/>
    /// of it in world space (equal passes). The same search as <see cref="NearestVertexRaw"/>, but
    /// over the mesh's vertices in place: a fresh copy of a big body is a large-object allocation
    /// on every collision, and the garbage collections it caused cost more than the whole dent
    /// (measured on a 20,000-vertex body).
    /// </summary>
    private bool NearestVertexInReach(int i, MeshFilter filter, Vector3 localContact, Vector3 contact, float radius)
    {
        if (_witnesses.Length <= i)
        {
            Array.Resize(ref _witnesses, Math.Max(i + 1, meshFilters?.Length ?? 0));
        }

        var filterTransform = filter.Transform;
        float acceptSquared = NearestVertexSearch.NearEnoughSquared(filterTransform.LocalToWorldMatrix, localContact, contact, radius);
        var verts = filter.Mesh.VerticesSpan;
        ref int witness = ref _witnesses[i];
        if ((uint)witness < (uint)verts.Length && Vector3.DistanceSquared(verts[witness], localContact) <= acceptSquared)
        {
            return true;
        }

        // A hit lands on the body, so a vertex near enough is nearly always in one of the few runs
        // of vertices whose undamaged places are near the contact (dents move them at most the
        // index's stray bound or the maximum damage); those are tried before the whole mesh.
        var index = DentIndexOf(i);
        int near = index.FirstNear(verts, localContact, acceptSquared, MathF.Max(index.Stray, maximumDamage));
        if (near >= 0)
        {
            witness = near;
            return true;
        }

        return NearestVertexSearch.NearEnough(verts, localContact, acceptSquared, ref witness, out Vector3 nearest)
            || !(Vector3.Distance(filterTransform.TransformPoint(nearest), contact) > radius);
    }

    /// <summary>
    /// Builds the run indexes and the witness list of the body meshes now, with the records, so a
    /// car's first crash allocates nothing for them.
    /// </summary>
    private void ReadyDentIndexes()
    {
        int count = meshFilters?.Length ?? 0;
        if (_witnesses.Length < count)
        {
            Array.Resize(ref _witnesses, count);
        }

        for (int i = 0; i < count; i++)
        {
            DentIndexOf(i);
        }
    }

    /// <summary>The run index of mesh i over its undamaged array, built when that array is new.</summary>
    private DentRunIndex DentIndexOf(int i)
    {
        var records = originalMeshData;
        var undamaged = records is not null && i < records.Length ? records[i]?.meshVerts ?? [] : [];
        if (_dentIndexes.Length <= i)
        {
            Array.Resize(ref _dentIndexes, Math.Max(i + 1, meshFilters?.Length ?? 0));
        }

        var index = _dentIndexes[i];
        if (index is null || !ReferenceEquals(index.Undamaged, undamaged))
        {
            index = _dentIndexes[i] = new DentRunIndex(undamaged);
        }

        return index;
    }

    /// <summary>The vertex of the filter's current mesh nearest to a world point, in the mesh's local space.</summary>
    public Vector3 NearestVertexRaw(Transform transform, MeshFilter meshFilter, Vector3 point)
    {
        if (transform is null || !EngineObject.IsLive(meshFilter) || meshFilter.SharedMesh is null)
        {
            return Vector3.Zero;
        }

        Vector3 local = transform.InverseTransformPoint(point);
        return NearestVertexSearch.Nearest(meshFilter.Mesh.Vertices, local);
    }

    /// <summary>The same search as <see cref="NearestVertexRaw"/>, scanned on a worker task.</summary>
    public Task<Vector3> NearestVertex(Transform transform, MeshFilter meshFilter, Vector3 point)
    {
        if (transform is null || !EngineObject.IsLive(meshFilter) || meshFilter.SharedMesh is null)
        {
            return Task.FromResult(Vector3.Zero);
        }

        Vector3 local = transform.InverseTransformPoint(point);
        var verts = meshFilter.Mesh.Vertices;
        var token = PassToken();
        return Task.Run(() => NearestVertexSearch.Nearest(verts, local, token), token);
    }

    /// <summary>Bends the stored places of wheels near the contact and tears off those bent too far.</summary>
    public void DamageWheel(float impulse)
    {
        var vehicle = CarController;
        if (!EngineObject.IsLive(vehicle) || originalWheelData is null || damagedWheelData is null)
        {
            return;
        }

        var vehicleTransform = vehicle.Transform;
        Vector3 contact = contactPoint.Point;
        Vector3 push = PushDirection(vehicleTransform) * (-1f * (wheelDamageMultiplier / 50f));
        var list = VehicleWheels();

        for (int i = 0; i < list.Length; i++)
        {
            var wheel = list[i];
            var physicsWheel = EngineObject.IsLive(wheel) ? PhysicsWheelOf(wheel) : null;
            if (physicsWheel is null || !physicsWheel.Enabled)
            {
                continue;
            }

            if (i >= damagedWheelData.Length || i >= originalWheelData.Length || damagedWheelData[i] is null || originalWheelData[i] is null)
            {
                continue;
            }

            float d = Vector3.Distance(contact, physicsWheel.ClosestPointOnBounds(contact));
            if (!(d < wheelDamageRadius))
            {
                continue;
            }

            float t = Math.Clamp(d / wheelDamageRadius, 0f, 1f);
            float amount = impulse - (t * impulse);
            Vector3 world = vehicleTransform.TransformPoint(damagedWheelData[i].wheelPosition) + (push * amount);
            Vector3 place = vehicleTransform.InverseTransformPoint(world);

            if (maximumDamage > 0f
                && Vector3.Distance(place, originalWheelData[i].wheelPosition) > maximumDamage * 0.5f
                && wheelDetachment
                && physicsWheel.Enabled)
            {
                DetachWheel(wheel);
            }

            damagedWheelData[i].wheelPosition = place;
        }
    }

    // The copies of torn-off wheels still lying about, with the wheel each one came off: those
    // copied at the crash because no ready copy would do.
    private readonly List<(Zelvo_WheelCollider Wheel, SceneObject Copy)> _shedWheels = new();

    // The ready copy out from the scene's pool for each wheel of the controller's list, while it lies loose.
    private ReadyWheel?[] _readyWheels = [];

    // What each wheel's loose copy is called, as a copy made at the crash is.
    private string[] _looseNames = [];

    /// <summary>Takes away the loose copies of a wheel that is back on the car, so the wheel is not seen twice.</summary>
    private void RemoveShedCopies(Zelvo_WheelCollider wheel)
    {
        for (int i = _shedWheels.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_shedWheels[i].Wheel, wheel))
            {
                LooseDebris.Instance.Remove(_shedWheels[i].Copy);
                _shedWheels.RemoveAt(i);
            }
        }

        var ready = ReadyWheelOf(wheel);
        if (ready is not null)
        {
            SetReadyWheel(wheel, null);
            if (ready.IsOut && ReferenceEquals(ready.Wheel, wheel))
            {
                LooseDebris.Instance.Unlist(ready.Copy);
                ready.PutAway(ready.Copy);
            }
        }
    }

    /// <summary>
    /// Notes the designs of the wheels that can come off in the scene's pool of ready copies, so
    /// that tearing a wheel off in a crash makes nothing; the scene's debris list makes the copies
    /// a copy a frame (one takes a couple of milliseconds). False: nothing is left to do.
    /// </summary>
    internal bool ReadyNextWheel()
    {
        if (!wheelDetachment)
        {
            return false;
        }

        var list = VehicleWheels();
        if (_readyWheels.Length != list.Length)
        {
            Array.Resize(ref _readyWheels, list.Length);
        }

        _looseNames = new string[list.Length];
        var pool = LooseDebris.Instance.Pool;
        for (int i = 0; i < list.Length; i++)
        {
            var model = WheelModelOf(list[i]);
            if (model is not null)
            {
                _looseNames[i] = model.SceneObject.Name + "(Clone)";
                pool.Want(list[i]!, model);
            }
        }

        return false;
    }

    private ReadyWheel? ReadyWheelOf(Zelvo_WheelCollider wheel)
    {
        var list = VehicleWheels();
        for (int i = 0; i < list.Length && i < _readyWheels.Length; i++)
        {
            if (ReferenceEquals(list[i], wheel))
            {
                return _readyWheels[i];
            }
        }

        return null;
    }

    /// <summary>Forgets the car's loose copies: they are the scene's debris and go back to the pool when it lets them.</summary>
    private void DropReadyWheels() => _readyWheels = [];

    /// <summary>Tears a wheel off: the wheel stops carrying the car and a loose copy of its model falls away.</summary>
    public void DetachWheel(Zelvo_WheelCollider? wheel)
    {
        if (!EngineObject.IsLive(wheel) || !wheel.Enabled)
        {
            return;
        }

        var physicsWheel = PhysicsWheelOf(wheel);
        if (physicsWheel is not null)
        {
            physicsWheel.Enabled = false;
        }

        var model = WheelModelOf(wheel);
        if (model is null)
        {
            return;
        }

        // The copy is the car's until a repair puts the wheel back (and parks or removes it), and
        // the scene's loose debris from the start, so an unrepaired crowd of cars cannot pile up wheels.
        var looseName = LooseNameOf(wheel);
        var ready = looseName is not null ? LooseDebris.Instance.Pool.Take(wheel, model, looseName) : null;
        if (ready is not null)
        {
            SetReadyWheel(wheel, ready);
            LooseDebris.Instance.Add(ready.Copy, ready.PutAway);
            return;
        }

        var clone = ReadyWheel.LooseCopy(model);
        _shedWheels.Add((wheel, clone));
        LooseDebris.Instance.Add(clone);
    }

    private string? LooseNameOf(Zelvo_WheelCollider wheel)
    {
        var list = VehicleWheels();
        for (int i = 0; i < list.Length && i < _looseNames.Length; i++)
        {
            if (ReferenceEquals(list[i], wheel))
            {
                return _looseNames[i];
            }
        }

        return null;
    }

    private void SetReadyWheel(Zelvo_WheelCollider wheel, ReadyWheel? ready)
    {
        var list = VehicleWheels();
        for (int i = 0; i < list.Length && i < _readyWheels.Length; i++)
        {
            if (ReferenceEquals(list[i], wheel))
            {
                _readyWheels[i] = ready;
            }
        }
    }

    /// <summary>Passes damage to the detachable parts near the contact.</summary>
    public void DamagePart(float impulse)
    {
        Vector3 contact = contactPoint.Point;
        foreach (var part in parts ?? [])
        {
            if (!EngineObject.IsLive(part) || !part.SceneObject.ActiveSelf)
            {
                continue;
            }

            var colliders = part.colliders;
            if (colliders is { Length: > 0 } && colliders[0] is var first && EngineObject.IsLive(first))
            {
                float d = Vector3.Distance(contact, first.ClosestPointOnBounds(contact));
                if (d <= deformationRadius)
                {
                    float t = Math.Clamp(d / deformationRadius, 0f, 1f);
                    part.OnCollision((impulse - (t * impulse)) * partDamageMultiplier);
                }
            }
            else if (Vector3.Distance(contact, part.Transform.Position) < partDamageRadius)
            {
                part.OnCollision(partDamageMultiplier * impulse);
            }
        }
    }

    /// <summary>Passes damage to the vehicle's lights near the contact.</summary>
    public void DamageLight(float impulse)
    {
        var vehicleLights = VehicleLights();
        if (vehicleLights is null)
        {
            return;
        }

        Vector3 contact = contactPoint.Point;
        foreach (var light in vehicleLights.lights)
        {
            if (!EngineObject.IsLive(light) || !light.SceneObject.ActiveSelf)
            {
                continue;
            }

            if (Vector3.Distance(contact, light.Transform.Position) < lightDamageRadius)
            {
                light.OnCollision(lightDamageMultiplier * impulse);
            }
        }
    }
}
