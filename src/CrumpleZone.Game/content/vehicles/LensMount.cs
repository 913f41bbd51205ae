namespace CrumpleZone.Game.Content.Vehicles;

/// <summary>
/// Keeps a lamp lens on the body skin it was laid on: when a crash pushes the skin under the lamp
/// in, the lamp moves with the mean push of the few body vertices nearest it, so a broken lamp
/// shows its cracked lens in the dent instead of floating in front of it. A repair puts the skin
/// back, and the lamp with it, exactly. Expects the body and the lamp's parents to sit unturned
/// at the car's origin, as the assembler builds them.
/// </summary>
public sealed class LensMount : Component
{
    private const int Anchors = 6;

    /// <summary>The body whose skin the lens sits on.</summary>
    public MeshFilter? body;

    private readonly int[] _anchors = new int[Anchors];
    private Vector3 _rest;
    private int _seenVersion = -1;
    private Mesh? _seenMesh;
    private bool _ready;

    /// <summary>First frame: finds the body vertices nearest the lens, on the undamaged shape.</summary>
    protected override void OnStart()
    {
        var mesh = body is not null && EngineObject.IsLive(body) ? body.SharedMesh : null;
        if (mesh is null || mesh.VertexCount < Anchors)
        {
            return;
        }

        _rest = Transform.LocalPosition;
        var home = (mesh.Origin ?? mesh).VerticesSpan;
        Span<float> best = stackalloc float[Anchors];
        best.Fill(float.MaxValue);
        for (int i = 0; i < home.Length; i++)
        {
            float d = Vector3.DistanceSquared(home[i], _rest);
            if (d >= best[Anchors - 1])
            {
                continue;
            }

            int k = Anchors - 1;
            while (k > 0 && best[k - 1] > d)
            {
                best[k] = best[k - 1];
                _anchors[k] = _anchors[k - 1];
                k--;
            }

            best[k] = d;
            _anchors[k] = i;
        }

        _ready = true;
    }

    /// <summary>
    /// After every frame's updates: when the body mesh changed, moves the lens by the mean push of its
    /// anchor vertices.
    /// </summary>
    protected override void OnAfterUpdate()
    {
        var mesh = _ready && EngineObject.IsLive(body) ? body.SharedMesh : null;
        if (mesh is null || (ReferenceEquals(mesh, _seenMesh) && mesh.Version == _seenVersion))
        {
            return;
        }

        _seenMesh = mesh;
        _seenVersion = mesh.Version;
        var origin = mesh.Origin;
        if (origin is null || origin.VertexCount != mesh.VertexCount)
        {
            Transform.LocalPosition = _rest;
            return;
        }

        var now = mesh.VerticesSpan;
        var home = origin.VerticesSpan;
        Vector3 push = Vector3.Zero;
        foreach (int i in _anchors)
        {
            push += now[i] - home[i];
        }

        Transform.LocalPosition = _rest + (push / Anchors);
    }
}
