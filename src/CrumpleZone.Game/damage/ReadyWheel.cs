using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Damage;

/// <summary>
/// The loose copy of one wheel, made while the car is whole: its model's copy with a physics body
/// and hull, parked far under the ground, unseen, still and shelved (its shapes out of the world). Tearing the wheel off only gives the
/// copy the model's place and sets it going, so a crash makes no new object, body or hull; when
/// the debris fades it away or a repair puts the wheel back, it is parked again for the next time.
/// A copy that does not match the model (other meshes or materials) is not used. The copies are
/// shared by the cars of a design through the scene's <see cref="ReadyWheelPool"/>.
/// </summary>
internal sealed class ReadyWheel
{
    // Parked copies sit apart on a grid far below every place, so they never touch each other.
    private const float ParkDepth = -5000f;
    private const float ParkSpacing = 4f;
    private static int s_parked;

    private readonly SceneObject _copy;
    private readonly PhysicsBody _body;
    private readonly Zelvo_WheelModel _model;
    private readonly MeshRenderer[] _renderers;
    private readonly MeshFilter[] _filters;
    private readonly List<MeshRenderer> _modelRenderers = new();
    private readonly List<MeshFilter> _modelFilters = new();
    private string _looseName;
    private readonly string _parkedName;
    private readonly Vector3 _parkedAt;
    private readonly Vector3 _scale;
    private bool _retired;

    private ReadyWheel(SceneObject copy, PhysicsBody body, Zelvo_WheelModel model, string looseName)
    {
        _copy = copy;
        _body = body;
        _model = model;
        _looseName = looseName;
        _parkedName = "Ready wheel copy";
        _scale = copy.Transform.LocalScale;
        int n = s_parked++;
        _parkedAt = new Vector3((n % 64) * ParkSpacing, ParkDepth, (n / 64) * ParkSpacing);
        _renderers = copy.GetComponentsInChildren<MeshRenderer>(true);

        // Lists of their own, so taking on another car's materials leaves the model's as they are.
        foreach (var renderer in _renderers)
        {
            renderer.SharedMaterials = renderer.SharedMaterials;
        }

        _filters = copy.GetComponentsInChildren<MeshFilter>(true);
        _modelRenderers.EnsureCapacity(_renderers.Length);
        _modelFilters.EnsureCapacity(_filters.Length);
        PutAway = _ => PutBack();
    }

    /// <summary>The parked copies of its design it goes back to when put away; none for a copy of its own.</summary>
    public List<ReadyWheel>? Home { get; set; }

    /// <summary>The wheel the copy stands for: the one it is set going as when shed.</summary>
    public Zelvo_WheelCollider? Wheel
    {
        get => _model.wheel;
        set => _model.wheel = value;
    }

    /// <summary>The copy, loose or parked.</summary>
    public SceneObject Copy => _copy;

    /// <summary>True while the copy lies loose in the scene.</summary>
    public bool IsOut { get; private set; }

    /// <summary>Parks the copy again; what the scene's debris list calls instead of destroying it.</summary>
    public Action<SceneObject> PutAway { get; }

    /// <summary>Whether the copy is still there to use (it goes with its scene).</summary>
    public bool IsLive => _copy.IsAlive && EngineObject.IsLive(_body) && EngineObject.IsLive(_model);

    /// <summary>Makes a wheel's loose copy ready and parks it.</summary>
    public static ReadyWheel Make(Zelvo_WheelCollider wheel, Transform model)
    {
        var copy = LooseCopy(model);
        string looseName = copy.Name;
        var body = copy.GetComponent<PhysicsBody>()!;
        var looseModel = copy.GetComponent<Zelvo_WheelModel>() ?? copy.AddComponent<Zelvo_WheelModel>();
        looseModel.wheel = wheel;
        var ready = new ReadyWheel(copy, body, looseModel, looseName);

        // The scene's debris list is made now too, not at the first crash.
        _ = LooseDebris.Instance;
        ready.Park();
        return ready;
    }

    /// <summary>
    /// A loose copy of a wheel's model where the model is: the copy with a physics body of its own
    /// and a convex collider of its biggest mesh (the tyre, not the spin blur's disc round it).
    /// </summary>
    public static SceneObject LooseCopy(Transform model)
    {
        var copy = EngineObject.Instantiate(model.SceneObject, model.Position, model.Rotation);
        copy.SetActive(true);
        copy.AddComponent<PhysicsBody>();

        var colliderObject = new SceneObject("Mesh Collider");
        colliderObject.Transform.SetParent(copy.Transform, false);
        colliderObject.Transform.Position = Zelvo_GetBounds.GetBoundsCenter(copy.Transform);
        var collider = colliderObject.AddComponent<MeshCollider>();
        collider.SharedMesh = Zelvo_GetBounds.GetBiggestMesh(copy.Transform)?.SharedMesh;
        collider.Convex = true;
        return copy;
    }

    /// <summary>
    /// Puts the copy where the model is, looking as it does, and sets it going as the wheel went;
    /// false, leaving everything as it was, when the copy is gone, already loose or no longer
    /// matches the model.
    /// </summary>
    public bool TryShed(Transform model, string looseName)
    {
        if (IsOut || !IsLive || !_body.IsActiveAndEnabled || !Matches(model))
        {
            return false;
        }

        IsOut = true;
        TakeOnLooks();
        for (int i = 0; i < _renderers.Length; i++)
        {
            _renderers[i].Enabled = _modelRenderers[i].Enabled;
        }

        _looseName = looseName;
        _copy.Name = _looseName;
        _copy.Transform.LocalScale = model.LocalScale;
        _body.MoveRotation(model.Rotation);
        _body.MovePosition(model.Position);
        _body.Shelved = false;
        _model.SetOff();
        return true;
    }

    /// <summary>
    /// Whether the model is of the design the copy was made from: the same parts, each mesh of the
    /// same name and size, each renderer with as many materials. Every car builds its own meshes
    /// and materials, so a copy shared by a design's cars compares their shape, not their identity.
    /// </summary>
    private bool Matches(Transform model)
    {
        model.SceneObject.GetComponentsInChildren(_modelRenderers, true);
        model.SceneObject.GetComponentsInChildren(_modelFilters, true);
        if (_modelRenderers.Count != _renderers.Length || _modelFilters.Count != _filters.Length)
        {
            return false;
        }

        for (int i = 0; i < _filters.Length; i++)
        {
            var mine = _filters[i].SharedMesh;
            var theirs = _modelFilters[i].SharedMesh;
            if (mine is null != theirs is null
                || (mine is not null && (mine.VertexCount != theirs!.VertexCount || !string.Equals(mine.Name, theirs.Name, StringComparison.Ordinal))))
            {
                return false;
            }
        }

        for (int i = 0; i < _renderers.Length; i++)
        {
            if (_renderers[i].MaterialCount != _modelRenderers[i].MaterialCount)
            {
                return false;
            }
        }

        return true;
    }

    // Shows the model's own meshes and materials (its car's paint and rim colours). The hull stays
    // the one made with the copy: the design's wheels all have that shape.
    private void TakeOnLooks()
    {
        for (int i = 0; i < _filters.Length; i++)
        {
            _filters[i].SharedMesh = _modelFilters[i].SharedMesh;
        }

        for (int i = 0; i < _renderers.Length; i++)
        {
            var mine = _renderers[i];
            var theirs = _modelRenderers[i];
            for (int m = 0; m < mine.MaterialCount; m++)
            {
                mine.SetMaterialInPlace(m, theirs.MaterialForSubMesh(m));
            }
        }
    }

    /// <summary>
    /// Gives the copy up (its car is gone, or it no longer matches the model): a parked one is
    /// destroyed now, a loose one when the debris lets it go.
    /// </summary>
    public void Retire()
    {
        _retired = true;
        if (!IsOut && _copy.IsAlive)
        {
            EngineObject.Destroy(_copy);
        }
    }

    // Parked again, and back with its design's copies, or destroyed when the design keeps enough.
    private void PutBack()
    {
        if (Home is { } home && home.Count >= ReadyWheelPool.MostReady)
        {
            _retired = true;
        }

        Park();
        if (Home is not null && !_retired && IsLive)
        {
            Home.Add(this);
        }
    }

    /// <summary>
    /// Parks the copy: unseen, at its full size, still, far under the ground, where its physics
    /// lets it fall asleep by itself (told to sleep, a body touching it could be put to sleep too).
    /// </summary>
    private void Park()
    {
        IsOut = false;
        if (_retired)
        {
            Retire();
            return;
        }

        if (!IsLive)
        {
            return;
        }

        _copy.Name = _parkedName;
        foreach (var renderer in _renderers)
        {
            renderer.Enabled = false;
        }

        _copy.Transform.LocalScale = _scale;
        _model.Wait(_body);
        _body.MoveRotation(Quaternion.Identity);
        _body.MovePosition(_parkedAt);

        // Out of the world's shapes too: parked bodies would still weigh on every query and sweep.
        _body.Shelved = true;
    }
}
