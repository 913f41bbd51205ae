using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Damage;

/// <summary>
/// A scene's parked loose wheel copies, a few for each wheel design (a wheel model's name, mesh
/// and material), shared by every car with that wheel. A crowd of cars of one design keeps a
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
            design = new Design(model.SceneObject.Name, MeshOf(model), MaterialOf(model));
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
    public ReadyWheel? Take(Zelvo_WheelCollider wheel, Transform model)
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
            if (ready.TryShed(model))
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
        string name = model.SceneObject.Name;
        Mesh? mesh = null;
        Material? material = null;
        bool looked = false;
        foreach (var design in _designs)
        {
            if (!string.Equals(design.Name, name, StringComparison.Ordinal))
            {
                continue;
            }

            if (!looked)
            {
                mesh = MeshOf(model);
                material = MaterialOf(model);
                looked = true;
            }

            if (ReferenceEquals(design.Mesh, mesh) && ReferenceEquals(design.Material, material))
            {
                return design;
            }
        }

        return null;
    }

    private static Mesh? MeshOf(Transform model) => model.SceneObject.GetComponentInChildren<MeshFilter>(true)?.SharedMesh;

    private static Material? MaterialOf(Transform model) =>
        model.SceneObject.GetComponentInChildren<MeshRenderer>(true) is { MaterialCount: > 0 } renderer ? renderer.MaterialForSubMesh(0) : null;

    private sealed class Design(string name, Mesh? mesh, Material? material)
    {
        public string Name { get; } = name;

        public Mesh? Mesh { get; } = mesh;

        public Material? Material { get; } = material;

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
