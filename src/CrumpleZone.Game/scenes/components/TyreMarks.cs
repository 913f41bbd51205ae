using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Scenes.Components;

/// <summary>
/// The dark marks tyres leave on the ground where they slide or spin, kept for the rest of the
/// drive: one see-through mesh of strips a wheel wide, laid a step at a time behind each sliding
/// wheel of the cars near enough to draw them. When <see cref="MaxSegments"/> are down the oldest
/// is laid anew. Nothing is allocated a frame: the strips' vertices are written in place.
/// </summary>
public sealed class TyreMarks : Component
{
    /// <summary>How many strip pieces the ground keeps at once.</summary>
    public const int MaxSegments = 2048;

    /// <summary>Sideways slip past which a tyre marks the ground.</summary>
    public float sidewaysSlip = 0.25f;

    /// <summary>Slip along the tyre (wheelspin or a locked wheel) past which it marks the ground.</summary>
    public float forwardSlip = 0.5f;

    /// <summary>Length of one strip piece, in metres.</summary>
    public float step = 0.35f;

    /// <summary>Width of a mark, in metres.</summary>
    public float width = 0.22f;

    private static readonly Material MarkMaterial = new("Tyre Marks", new ColorRgba(0.03f, 0.03f, 0.03f, 0.99f)) { ShaderName = "Unlit" };

    private readonly Vector3[] _vertices = new Vector3[MaxSegments * 4];
    private readonly Dictionary<Zelvo_WheelCollider, Vector3> _last = new(ReferenceEqualityComparer.Instance);
    private Mesh? _mesh;
    private int _next;
    private bool _changed;

    /// <summary>How many strip pieces have been laid since the scene began.</summary>
    public int Laid { get; private set; }

    /// <summary>Builds the (empty) mesh of the marks.</summary>
    protected override void OnCreate()
    {
        var colors = new ColorRgba[_vertices.Length];
        var normals = new Vector3[_vertices.Length];
        var triangles = new int[MaxSegments * 6];
        for (int s = 0; s < MaxSegments; s++)
        {
            int v = s * 4;

            // Faded at the strip's sides, so a mark has soft edges.
            colors[v] = colors[v + 3] = new ColorRgba(1f, 1f, 1f, 0.15f);
            colors[v + 1] = colors[v + 2] = new ColorRgba(1f, 1f, 1f, 0.6f);
            normals[v] = normals[v + 1] = normals[v + 2] = normals[v + 3] = Vector3.UnitY;
            int t = s * 6;
            triangles[t] = v;
            triangles[t + 1] = v + 1;
            triangles[t + 2] = v + 2;
            triangles[t + 3] = v;
            triangles[t + 4] = v + 2;
            triangles[t + 5] = v + 3;
        }

        _mesh = new Mesh("Tyre Marks") { Vertices = _vertices, Colors = colors, Normals = normals, Triangles = triangles };
        _mesh.MarkDynamic();
        SceneObject.AddComponent<MeshFilter>().SharedMesh = _mesh;
        SceneObject.AddComponent<MeshRenderer>().SharedMaterial = MarkMaterial;
    }

    /// <summary>Each frame: a strip piece behind every wheel that slides far enough.</summary>
    protected override void OnUpdate()
    {
        var cars = Zelvo_SceneManager.Instance?.allVehicles;
        if (cars is null || _mesh is null)
        {
            return;
        }

        for (int c = 0; c < cars.Count; c++)
        {
            var car = cars[c];
            if (!EngineObject.IsLive(car) || !car.IsActiveAndEnabled)
            {
                continue;
            }

            var wheels = car.AllWheelColliders;
            for (int w = 0; w < wheels.Length; w++)
            {
                Mark(wheels[w]);
            }
        }

        if (_changed)
        {
            _mesh.SetVertices(_vertices);
            _changed = false;
        }
    }

    private void Mark(Zelvo_WheelCollider wheel)
    {
        var physics = wheel.WheelCollider;
        bool sliding = wheel.drawSkid && physics is not null && physics.IsGrounded && physics.GetGroundHit(out var hit)
            && (MathF.Abs(hit.SidewaysSlip) > sidewaysSlip || MathF.Abs(hit.ForwardSlip) > forwardSlip);
        if (!sliding)
        {
            _last.Remove(wheel);
            return;
        }

        physics!.GetGroundHit(out var ground);
        Vector3 here = ground.Point + (ground.Normal * 0.015f);
        if (!_last.TryGetValue(wheel, out var from))
        {
            _last[wheel] = here;
            return;
        }

        Vector3 along = here - from;
        float length = along.Length();
        if (length < step)
        {
            return;
        }

        _last[wheel] = here;

        // A jump (a teleport, a put-back) is no mark.
        if (length > step * 6f)
        {
            return;
        }

        Vector3 across = Vector3.Cross(ground.Normal, along / length);
        if (across.LengthSquared() < 1e-6f)
        {
            return;
        }

        across = Vector3.Normalize(across) * (width * 0.5f);
        // Each half wound to face up (clockwise seen from above, this world's front).
        int v = _next * 4;
        _vertices[v] = here - across;
        _vertices[v + 1] = here;
        _vertices[v + 2] = from;
        _vertices[v + 3] = from - across;

        // The other half of the strip's width is a second piece, so the middle is darkest.
        _next = (_next + 1) % MaxSegments;
        v = _next * 4;
        _vertices[v] = from + across;
        _vertices[v + 1] = from;
        _vertices[v + 2] = here;
        _vertices[v + 3] = here + across;
        _next = (_next + 1) % MaxSegments;
        Laid += 2;
        _changed = true;
    }
}
