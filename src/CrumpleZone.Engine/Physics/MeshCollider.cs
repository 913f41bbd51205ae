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
            parts.Add(new ShapePart(HullOf(scaled), Vector3.Zero, true));
            return;
        }

        var mesh = new TriangleMesh(scaled, _triangles, true);
        foreach (var t in TriangleShape.CreateAllShapes(mesh))
        {
            parts.Add(new ShapePart(t, Vector3.Zero, false));
        }
    }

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
