using System.Numerics;
using System.Runtime.InteropServices;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CrumpleZone.Engine.Physics;

/// <summary>
/// A collider from mesh data. On a body (or with <see cref="Convex"/>) it is the convex hull of
/// the vertices; static and not convex it is the exact triangles, front faces by the winding
/// whose cross product (b - a) x (c - a) points outwards.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>More hull points than this make contacts slow for little gain.</summary>
    public const int MaxHullPoints = 300;

    // Fewest points a cylinder is read from, how near round they must be, and how much of the
    // length their widest band must run along.
    private const int MinRoundPoints = 24;
    private const float RoundTolerance = 0.02f;
    private const float RoundBandShare = 0.5f;

    // Below this a hull is cheap enough to query as it is, and too coarse to lose points: a
    // thinned coarse hull can fall a few centimetres short of a corner.
    private const int MinPointsToThin = 128;

    [Serialized]
    private Vector3[] _vertices = [];

    [Serialized]
    private int[] _triangles = [];

    [Serialized]
    private bool _convex;

    [Serialized]
    private Mesh? _sharedMesh;

    /// <summary>
    /// Uses the convex hull (at most <see cref="MaxHullPoints"/> points) even when static. A collider on a
    /// body is always a hull, whatever this says; changing it rebuilds the shape.
    /// </summary>
    public bool Convex
    {
        get => _convex;
        set
        {
            _convex = value;
            Invalidate();
        }
    }

    /// <summary>The mesh the shape is read from; setting it takes a copy of its vertices and triangles.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            if (value is null)
            {
                SetMesh([], []);
            }
            else
            {
                SetMesh(value.GetVerticesSpan().ToArray(), value.Triangles);
            }
        }
    }

    /// <summary>How many vertices the shape was taken from.</summary>
    public int VertexCount => _vertices.Length;

    /// <summary>Takes the shape from raw mesh data (copied).</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        _vertices = (Vector3[])vertices.Clone();
        _triangles = (int[])triangles.Clone();
        Invalidate();
    }

    /// <summary>The box around the vertices, scale included.</summary>
    protected override Bounds LocalBounds
    {
        get
        {
            if (_vertices.Length == 0)
            {
                return default;
            }

            Vector3 scale = Transform.LossyScale;
            Vector3 min = _vertices[0] * scale, max = min;
            foreach (var v in _vertices)
            {
                min = Vector3.Min(min, v * scale);
                max = Vector3.Max(max, v * scale);
            }

            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>The vertices of a convex collider or of one that is part of a body (which makes it convex).</summary>
    internal override bool HasOutline => (_convex || AttachedBody is not null) && _vertices.Length is > 0 and <= MaxHullPoints;

    internal override int OutlinePoints(Span<Vector3> into)
    {
        if (!HasOutline || _vertices.Length > into.Length)
        {
            return 0;
        }

        var toWorld = Transform.LocalToWorldMatrix;
        for (int i = 0; i < _vertices.Length; i++)
        {
            into[i] = Vector3.Transform(_vertices[i], toWorld);
        }

        return _vertices.Length;
    }

    internal override void BuildShapes(List<ShapePart> parts, Vector3 scale, bool forBody)
    {
        if (_vertices.Length == 0)
        {
            return;
        }

        var scaled = new JVector[_vertices.Length];
        for (int i = 0; i < scaled.Length; i++)
        {
            scaled[i] = _vertices[i] * scale;
        }

        if (forBody || _convex || _triangles.Length < 3)
        {
            parts.Add(RoundShape(scaled) is { } round ? round : new ShapePart(HullOf(scaled), Vector3.Zero, true));
            return;
        }

        var mesh = new TriangleMesh(scaled, _triangles, true);
        foreach (var t in TriangleShape.CreateAllShapes(mesh))
        {
            parts.Add(new ShapePart(t, Vector3.Zero, false));
        }
    }

    /// <summary>
    /// A rounded disc for points turned round one of the axes (a tyre, a drum): the flat faces
    /// of their hull would make the shape rock and jump as it rolls, a hop of about the speed
    /// times the sine of half a face's angle at every face. The points count as turned when, about
    /// one axis, the box round them is as wide both ways as their farthest reach from the axis
    /// (a square or a ball is not) and those farthest points run along most of the length (on
    /// a ball they keep to its middle). None otherwise.
    /// </summary>
    internal static ShapePart? RoundShape(ReadOnlySpan<JVector> points)
    {
        if (points.Length < MinRoundPoints)
        {
            return null;
        }

        Vector3 min = points[0], max = points[0];
        foreach (Vector3 p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        Vector3 centre = (min + max) * 0.5f;
        Vector3 half = (max - min) * 0.5f;
        for (int axis = 0; axis < 3; axis++)
        {
            int u = (axis + 1) % 3, v = (axis + 2) % 3;
            float reach = 0f;
            foreach (Vector3 p in points)
            {
                Vector3 d = p - centre;
                reach = MathF.Max(reach, MathF.Sqrt((Get(d, u) * Get(d, u)) + (Get(d, v) * Get(d, v))));
            }

            float length = 2f * Get(half, axis);
            if (!(reach > 0f) || !(length > 0f)
                || MathF.Abs(Get(half, u) - reach) > RoundTolerance * reach || MathF.Abs(Get(half, v) - reach) > RoundTolerance * reach)
            {
                continue;
            }

            float low = float.MaxValue, high = float.MinValue;
            foreach (Vector3 p in points)
            {
                Vector3 d = p - centre;
                if (MathF.Sqrt((Get(d, u) * Get(d, u)) + (Get(d, v) * Get(d, v))) >= (1f - RoundTolerance) * reach)
                {
                    low = MathF.Min(low, Get(d, axis));
                    high = MathF.Max(high, Get(d, axis));
                }
            }

            if (high - low < RoundBandShare * length)
            {
                continue;
            }

            // The disc stands along y; turned so it runs along the points' axis.
            Quaternion turn = axis switch
            {
                0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI * 0.5f),
                2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f),
                _ => Quaternion.Identity,
            };
            var disc = new TransformedShape(new RoundedDiscShape(reach, length), JVector.Zero, JMatrix.CreateFromQuaternion(turn));
            return new ShapePart(disc, centre, true);
        }

        return null;
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static LanePointCloud HullOf(JVector[] points)
    {
        // Every support query of the narrow phase scans all the points, and a car's hull meets
        // other hulls in every crowd: keep only the points that are the farthest out in one of
        // the sampled directions. On a car shell of 226 points that leaves 67 to 83; the hull of
        // those kept falls short of the whole by at most about 2 % of the shell's size, at corners.
        if (points.Length > MinPointsToThin && points.Length <= MaxHullPoints)
        {
            var thinned = ShapeHelper.SampleHull(points, 3);
            if (thinned.Count >= 4 && thinned.Count < points.Length)
            {
                return new LanePointCloud(CollectionsMarshal.AsSpan(thinned));
            }
        }

        if (points.Length > MaxHullPoints)
        {
            var sampled = ShapeHelper.SampleHull(points, 3);
            if (sampled.Count > MaxHullPoints)
            {
                sampled = ShapeHelper.SampleHull(points, 2);
            }

            return new LanePointCloud(CollectionsMarshal.AsSpan(sampled));
        }

        if (points.Length < 4)
        {
            // A flat or tiny hull has no volume; give it a sliver so mass and contacts stay finite.
            var padded = new List<JVector>(points);
            foreach (var p in points)
            {
                padded.Add(p + new JVector(0.01f, 0.01f, 0.01f));
            }

            points = padded.ToArray();
        }

        return new LanePointCloud(points);
    }
}
