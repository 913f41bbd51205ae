using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Damage;

public sealed partial class Zelvo_Damage
{
    private const float scaledImpulseDivisor = 7500f;
    private const float maximumScaledImpulse = 10f;
    private const float zeroLength = 0.00001f;

    /// <summary>Turns one collision of the vehicle into stored damage; called by the vehicle controller.</summary>
    public void OnCollision(Collision collision)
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

        float impulse = collision.Impulse.Length() / scaledImpulseDivisor;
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
    }

    /// <summary>Unit vector from the vehicle's position to the contact; zero when they (nearly) coincide.</summary>
    private Vector3 PushDirection(Transform vehicle)
    {
        Vector3 d = contactPoint.Point - vehicle.Position;
        float length = d.Length();
        return length > zeroLength ? d / length : Vector3.Zero;
    }

    private static Vector3 NormalizedOrZero(Vector3 v)
    {
        float length = v.Length();
        return length > zeroLength ? v / length : Vector3.Zero;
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

        var vehicleTransform = vehicle!.Transform;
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
            if (!EngineObject.IsLive(filter) || filter!.SharedMesh is null || !filter.SceneObject.ActiveSelf)
            {
                continue;
            }

            if (i >= damagedMeshData.Length || damagedMeshData[i] is null)
            {
                continue;
            }

            // The same search as NearestVertexRaw, but over the mesh's vertices in place: a fresh
            // copy of a big body is a large-object allocation on every collision, and the garbage
            // collections it caused cost more than the whole dent (measured on a 20,000-vertex body).
            var filterTransform = filter.Transform;
            Vector3 localContact = filterTransform.InverseTransformPoint(contact);
            if (_witnesses.Length <= i)
            {
                Array.Resize(ref _witnesses, filters.Length);
            }

            float acceptSquared = NearEnoughSquared(filterTransform.LocalToWorldMatrix, localContact, contact, radius);
            if (!NearestVertexOf(filter.Mesh.VerticesSpan, localContact, acceptSquared, ref _witnesses[i], out Vector3 nearest)
                && Vector3.Distance(filterTransform.TransformPoint(nearest), contact) > radius)
            {
                continue;
            }

            var before = damagedMeshData[i].meshVerts;
            var verts = WritableDamagedVerts(i);
            var undamaged = i < originalMeshData.Length ? originalMeshData[i]?.meshVerts ?? [] : [];
            DentMesh(i, before, verts, undamaged, new Dent(localContact, localStep, radius, impulse, maximumDamage));
        }
    }

    // Per body mesh, the vertex that last showed the contact near enough (a first guess only).
    [NotCopied]
    private int[] _witnesses = [];

    /// <summary>
    /// A rounded squared local distance d2 such that, if any vertex of the mesh is at most d2 from
    /// <paramref name="local"/> (rounded as Vector3.DistanceSquared rounds), the nearest vertex n
    /// passes the world test Distance(TransformPoint(n), contact) &lt;= radius. Below zero when
    /// nothing can be promised.
    /// </summary>
    /// <remarks>
    /// The nearest vertex is at most as far as any vertex found, so |n - local| &lt;= rho (1 + 1e-6)
    /// for rho = sqrt(d2), a rounded square being within three roundings of the real one. With L
    /// the linear part of the matrix W and s an upper bound on its largest stretch:
    ///   |W(n) - contact| &lt;= s |n - local| + |W(local) - contact|.
    /// s comes from Gershgorin's bound on the eigenvalues of L L^T (symmetric, not negative), the
    /// largest row sum of its absolute values; for a rotation with uniform scale it is the scale,
    /// and for an uneven scale it is the largest one, which only makes the promise smaller.
    /// |W(local) - contact| is measured: e, the rounded distance from TransformPoint(local) to the
    /// contact, plus the rounding of that TransformPoint. A TransformPoint component is a sum of
    /// four rounded products, off by at most 5 epsilons of |x1 a| + |x2 b| + |x3 c| + |t| (under
    /// 3e-7 (3 |x|max A + T) per component, 1e-6 of it over the vector, with A and T the largest
    /// linear and translation entries); that is counted once for local and once for n, whose
    /// coordinates are at most |local|max + radius / s. The final rounded Distance adds three
    /// roundings more. Solving
    ///   (1 + 1e-6) (s rho (1 + 1e-6) + slack) &lt;= radius
    /// for rho and taking 1e-4 off for good measure gives the bound. This holds wherever the car
    /// is: far from the origin the slack grows and the promise shrinks, and when it is gone the
    /// search falls back to finding the nearest vertex.
    /// </remarks>
    private static float NearEnoughSquared(in Matrix4x4 w, Vector3 local, Vector3 contact, float radius)
    {
        double r0x = w.M11, r0y = w.M12, r0z = w.M13;
        double r1x = w.M21, r1y = w.M22, r1z = w.M23;
        double r2x = w.M31, r2y = w.M32, r2z = w.M33;
        double g00 = (r0x * r0x) + (r0y * r0y) + (r0z * r0z);
        double g11 = (r1x * r1x) + (r1y * r1y) + (r1z * r1z);
        double g22 = (r2x * r2x) + (r2y * r2y) + (r2z * r2z);
        double g01 = Math.Abs((r0x * r1x) + (r0y * r1y) + (r0z * r1z));
        double g02 = Math.Abs((r0x * r2x) + (r0y * r2y) + (r0z * r2z));
        double g12 = Math.Abs((r1x * r2x) + (r1y * r2y) + (r1z * r2z));
        double stretch = Math.Sqrt(Math.Max(g00 + g01 + g02, Math.Max(g01 + g11 + g12, g02 + g12 + g22)) * (1 + 1e-9));

        double a = Math.Max(Math.Max(Math.Max(Math.Abs(r0x), Math.Abs(r0y)), Math.Max(Math.Abs(r0z), Math.Abs(r1x))),
            Math.Max(Math.Max(Math.Abs(r1y), Math.Abs(r1z)), Math.Max(Math.Max(Math.Abs(r2x), Math.Abs(r2y)), Math.Abs(r2z))));
        double t = Math.Max(Math.Abs((double)w.M41), Math.Max(Math.Abs((double)w.M42), Math.Abs((double)w.M43)));
        double localMax = Math.Max(Math.Abs((double)local.X), Math.Max(Math.Abs((double)local.Y), Math.Abs((double)local.Z)));
        double e = Vector3.Distance(Vector3.Transform(local, w), contact);
        if (!(stretch > 1e-12) || !double.IsFinite(stretch) || !double.IsFinite(e) || !double.IsFinite(localMax) || !(radius > 0f) || !float.IsFinite(radius))
        {
            return -1f;
        }

        double slack = (e * (1 + 1e-6)) + (1e-6 * ((3 * a * ((2 * localMax) + (radius / stretch) + 1e-18)) + (2 * t))) + (stretch * 1e-18);
        double rho = ((radius / (1 + 1e-6)) - slack) / (stretch * (1 + 1e-6)) * (1 - 1e-4);
        if (!(rho > 0) || !double.IsFinite(rho))
        {
            return -1f;
        }

        // Rounding the square to float may go up by half a unit; the 1e-4 above is far more.
        return (float)(rho * rho);
    }

    /// <summary>The vertex of the filter's current mesh nearest to a world point, in the mesh's local space.</summary>
    public Vector3 NearestVertexRaw(Transform transform, MeshFilter meshFilter, Vector3 point)
    {
        if (transform is null || !EngineObject.IsLive(meshFilter) || meshFilter.SharedMesh is null)
        {
            return Vector3.Zero;
        }

        Vector3 local = transform.InverseTransformPoint(point);
        return NearestOf(meshFilter.Mesh.Vertices, local, CancellationToken.None);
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
        return Task.Run(() => NearestOf(verts, local, token), token);
    }

    private static Vector3 NearestOf(ReadOnlySpan<Vector3> verts, Vector3 local, CancellationToken token)
    {
        if (verts.Length == 0)
        {
            return Vector3.Zero;
        }

        Vector3 best = verts[0];
        float bestDistance = Vector3.DistanceSquared(best, local);
        for (int j = 1; j < verts.Length; j++)
        {
            float d = Vector3.DistanceSquared(verts[j], local);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = verts[j];
            }
        }

        token.ThrowIfCancellationRequested();
        return best;
    }

    /// <summary>Bends the stored places of wheels near the contact and tears off those bent too far.</summary>
    public void DamageWheel(float impulse)
    {
        var vehicle = CarController;
        if (!EngineObject.IsLive(vehicle) || originalWheelData is null || damagedWheelData is null)
        {
            return;
        }

        var vehicleTransform = vehicle!.Transform;
        Vector3 contact = contactPoint.Point;
        Vector3 push = PushDirection(vehicleTransform) * (-1f * (wheelDamageMultiplier / 50f));
        var list = VehicleWheels();

        for (int i = 0; i < list.Length; i++)
        {
            var wheel = list[i];
            var physicsWheel = EngineObject.IsLive(wheel) ? PhysicsWheelOf(wheel!) : null;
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

    /// <summary>Tears a wheel off: the wheel stops carrying the car and a loose copy of its model falls away.</summary>
    public void DetachWheel(Zelvo_WheelCollider? wheel)
    {
        if (!EngineObject.IsLive(wheel) || !wheel!.Enabled)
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

        var clone = EngineObject.Instantiate(model.SceneObject, model.Position, model.Rotation);
        clone.SetActive(true);
        clone.AddComponent<PhysicsBody>();

        var colliderObject = new SceneObject("Mesh Collider");
        colliderObject.Transform.SetParent(clone.Transform, false);
        colliderObject.Transform.Position = Zelvo_GetBounds.GetBoundsCenter(clone.Transform);
        var collider = colliderObject.AddComponent<MeshCollider>();
        collider.SharedMesh = Zelvo_GetBounds.GetBiggestMesh(clone.Transform)?.SharedMesh;
        collider.Convex = true;
    }

    /// <summary>Passes damage to the detachable parts near the contact.</summary>
    public void DamagePart(float impulse)
    {
        Vector3 contact = contactPoint.Point;
        foreach (var part in parts ?? [])
        {
            if (!EngineObject.IsLive(part) || !part!.SceneObject.ActiveSelf)
            {
                continue;
            }

            var colliders = part.colliders;
            if (colliders is { Length: > 0 } && EngineObject.IsLive(colliders[0]))
            {
                float d = Vector3.Distance(contact, colliders[0]!.ClosestPointOnBounds(contact));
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
