/*
 * Compares the collision hull a mesh collider builds for a moving body with the hull of the full
 * point set. A car-like shell of points goes through MeshCollider.BuildShapes, while the physics
 * library's PointCloudShape keeps the same points as a reference. Both are asked for their
 * farthest point in many directions, and the distances reached have to agree within a small
 * margin.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Physics;
using Jitter2.LinearMath;

namespace CrumpleZone.Engine.Tests.Physics;

public sealed class HullTests : PhysicsTest
{
    // A squashed ellipsoid of rings, like a car shell, plus points inside it that no hull needs.
    private static Vector3[] Shell(int rings, int samples)
    {
        var points = new List<Vector3>();
        for (int r = 0; r <= rings; r++)
        {
            // Latitude runs from -90 to 90 degrees. At both ends the ring shrinks to practically
            // one spot, so the set also holds near-duplicate points that the hull builder must
            // cope with.
            float lat = (MathF.PI * r / rings) - (MathF.PI / 2f);
            for (int s = 0; s < samples; s++)
            {
                float lon = 2f * MathF.PI * s / samples;
                points.Add(new Vector3(0.9f * MathF.Cos(lat) * MathF.Cos(lon), 0.7f * MathF.Sin(lat), 2.2f * MathF.Cos(lat) * MathF.Sin(lon)));
            }
        }

        for (int i = 0; i < 20; i++)
        {
            // These points stay well inside the ellipsoid with half-axes 0.9, 0.7 and 2.2, so they
            // never set the hull's reach.
            points.Add(new Vector3(0.3f * MathF.Sin(i), 0.2f * MathF.Cos(i), 0.5f * MathF.Sin(i * 0.7f)));
        }

        return [.. points];
    }

    [Theory]
    [InlineData(14, 16)]
    [InlineData(6, 12)]
    public void A_thinned_hull_reaches_as_far_as_the_hull_of_all_its_points_in_every_direction(int rings, int samples)
    {
        var points = Shell(rings, samples);
        var obj = new SceneObject("shell");
        var collider = obj.AddComponent<MeshCollider>();
        // The one triangle uses points from the bottom pole alone, so the hull passes just when it
        // is built from the whole vertex array.
        collider.SetMesh(points, [0, 1, 2]);
        var parts = new List<ShapePart>();
        collider.BuildShapes(parts, Vector3.One, forBody: true);
        var shape = Assert.Single(parts).Shape;
        var whole = new Jitter2.Collision.Shapes.PointCloudShape(points.Select(p => (JVector)p).ToArray());

        // A fixed seed gives the same 500 directions on each run, so a failure can be repeated.
        var random = new Random(7);
        for (int i = 0; i < 500; i++)
        {
            var direction = Vector3.Normalize(new Vector3((random.NextSingle() * 2f) - 1f, (random.NextSingle() * 2f) - 1f, (random.NextSingle() * 2f) - 1f));
            JVector d = direction;
            whole.SupportMap(in d, out JVector reach);
            // The dot product measures how far the shape extends along the direction, which allows
            // a different corner to be chosen as long as it reaches about as far.
            float farthest = Vector3.Dot(reach, direction);
            shape.SupportMap(in d, out JVector support);
            // The thinned shape may fall short of a left-out corner by a sliver (within 2 % of the
            // shell's half-length), and never reaches past the points.
            Assert.InRange(Vector3.Dot(support, direction), farthest - 0.045f, farthest + 1e-4f);
        }
    }
}
