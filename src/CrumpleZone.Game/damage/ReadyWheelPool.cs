using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Damage;

/// <summary>
/// A scene's parked loose wheel copies, a few for each wheel design (its mesh's name, size and
/// extent, and its material's name), shared by every wheel of that design on any car and at any
/// corner; the copy takes on the name, meshes and materials of the wheel it comes off as. A crowd of cars of one design keeps a
/// handful of copies instead of one per wheel, so the scene carries few more objects. Copies come
/// back when the debris fades or a repair puts the wheel back; a tear that finds none ready copies
/// the wheel at the crash as before, and the design then keeps one more, made a later frame.
/// </summary>
internal sealed class ReadyWheelPool
{
    /// <summary>Copies of each design made ready before anything crashes.</summary>
    public const int FirstReady = 3;

    /// <summary>Most copies a design keeps parked, however many have been torn off at once.</summary>
    public const int MostReady = 8;

    /// <summary>
    /// Seconds after a wheel of a design comes off in which no copy of it is made: making one takes
    /// a couple of milliseconds and allocates, so it waits for the crash to be over.
    /// </summary>
    public const float QuietSeconds = 1.5f;

    private readonly List<Design> _designs = new();

    /// <summary>Notes a wheel whose design should have copies ready (made later, one a frame).</summary>
    public void Want(Zelvo_WheelCollider wheel, Transform model)
    {
        var design = Find(model);
        if (design is null)
        {
            design = new Design(MeshOf(model), MaterialOf(model));
            _designs.Add(design);
        }

        foreach (var (w, _) in design.Sources)
        {
            if (ReferenceEquals(w, wheel))
            {
                return;
            }
        }

        design.Sources.Add((wheel, model));
    }

    /// <summary>Makes one copy for a design short of its number, once crashes have calmed; false when none is made.</summary>
    public bool MakeOne(float dt)
    {
        foreach (var design in _designs)
        {
            design.Quiet = MathF.Max(0f, design.Quiet - dt);
        }

        foreach (var design in _designs)
        {
            if (design.Made >= design.Wanted || design.Quiet > 0f)
            {
                continue;
            }

            for (int i = design.Sources.Count - 1; i >= 0; i--)
            {
                var (wheel, model) = design.Sources[i];
                if (!EngineObject.IsLive(wheel) || !model.SceneObject.IsAlive)
                {
                    design.Sources.RemoveAt(i);
                    continue;
                }

                if (!wheel.Enabled || !model.SceneObject.ActiveInHierarchy)
                {
                    continue;
                }

                var ready = ReadyWheel.Make(wheel, model);
                ready.Home = design.Parked;
                design.Parked.Add(ready);
                design.Made++;
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Sets a parked copy going in place of <paramref name="wheel"/>'s model; null when its design
    /// has none that matches the model, and the design keeps one more copy from then on.
    /// </summary>
    public ReadyWheel? Take(Zelvo_WheelCollider wheel, Transform model, string looseName)
    {
        var design = Find(model);
        if (design is null)
        {
            return null;
        }

        design.Quiet = QuietSeconds;

        var parked = design.Parked;
        for (int i = parked.Count - 1; i >= 0; i--)
        {
            var ready = parked[i];
            if (!ready.IsLive)
            {
                parked.RemoveAt(i);
                design.Made--;
                continue;
            }

            ready.Wheel = wheel;
            if (ready.TryShed(model, looseName))
            {
                parked.RemoveAt(i);
                return ready;
            }
        }

        design.Wanted = Math.Min(design.Wanted + 1, MostReady);
        return null;
    }

    private Design? Find(Transform model)
    {
        var mesh = MeshOf(model);
        var material = MaterialOf(model);
        foreach (var design in _designs)
        {
            if (SameMesh(design.Mesh, mesh) && string.Equals(design.MaterialName, material?.Name, StringComparison.Ordinal))
            {
                return design;
            }
        }

        return null;
    }

    // Each car builds its own meshes: a design's are told apart by name, size and extent (a
    // design's front and rear tyres may share a name but not a size).
    private static bool SameMesh(Mesh? a, Mesh? b) =>
        a is null ? b is null : b is not null && a.VertexCount == b.VertexCount
            && string.Equals(a.Name, b.Name, StringComparison.Ordinal)
            && Vector3.DistanceSquared(a.Bounds.Size, b.Bounds.Size) < 1e-8f;

    private static Mesh? MeshOf(Transform model) => model.SceneObject.GetComponentInChildren<MeshFilter>(true)?.SharedMesh;

    private static Material? MaterialOf(Transform model) =>
        model.SceneObject.GetComponentInChildren<MeshRenderer>(true) is { MaterialCount: > 0 } renderer ? renderer.MaterialForSubMesh(0) : null;

    private sealed class Design(Mesh? mesh, Material? material)
    {
        public Mesh? Mesh { get; } = mesh;

        public string? MaterialName { get; } = material?.Name;

        // The wheels this design's copies can be made from; any live one will do.
        public List<(Zelvo_WheelCollider Wheel, Transform Model)> Sources { get; } = new();

        // Room for every copy it may keep, so putting one back does not grow the list.
        public List<ReadyWheel> Parked { get; } = new(MostReady);

        public int Made { get; set; }

        public int Wanted { get; set; } = FirstReady;

        // Seconds left before a copy is made again after one came off.
        public float Quiet { get; set; }
    }
}
