/*
 * Checks CoarseTriangles.Build, which makes a shorter triangle list for a given cell size out of
 * the vertices it is handed. The result is read as triples of indices into the input positions. A
 * sphere tests the count, the facing and the size of the triangles; a thin panel tests that
 * normals keep two close surfaces apart.
 */
using System.Numerics;
using CrumpleZone.Desktop.Rendering;

namespace CrumpleZone.Desktop.Tests.Rendering;

public sealed class CoarseTrianglesTests
{
    // A sphere of radius 1 with its normals pointing out; front faces as the game winds them.
    private static (Vector3[] Positions, int[] Triangles) Sphere(int rings, int segments)
    {
        var positions = new Vector3[rings * segments];
        for (int r = 0; r < rings; r++)
        {
            // The half step keeps the rings off the poles: with 100 rings theta runs from 0.005 pi
            // to 0.995 pi, so no ring shrinks to a point. The small holes at both ends stay open.
            float theta = MathF.PI * (r + 0.5f) / rings;
            for (int s = 0; s < segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                positions[(r * segments) + s] = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
            }
        }

        var tris = new List<int>();
        for (int r = 0; r + 1 < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                // The modulo joins the last segment to the first: with 200 segments, s = 199 takes
                // b from column 0, so the seam shares its vertices. c and d lie one ring further
                // on.
                int a = (r * segments) + s, b = (r * segments) + ((s + 1) % segments), c = a + segments, d = b + segments;
                tris.AddRange([a, b, c, b, d, c]);
            }
        }

        return (positions, tris.ToArray());
    }

    [Theory]
    [InlineData(0.05f, 3)]
    [InlineData(0.2f, 30)]
    public void A_sphere_keeps_its_shape_and_facing_with_far_fewer_triangles_of_its_own_vertices(float cell, int fewerBy)
    {
        var (positions, tris) = Sphere(100, 200);

        // The positions serve as the normals too: on a sphere of radius 1 around the origin the
        // two are equal.
        int[] coarse = CoarseTriangles.Build(positions, positions, tris, cell);
        float facing = MathF.Sign(Facing(positions, tris, 0));

        // The sphere has 99 x 200 x 2 = 39,600 triangles, or 118,800 indices, so at most 39,600
        // indices may remain for the small cell and 3,960 for the large one. The lower bound keeps
        // the loop below from passing on an empty result.
        Assert.InRange(coarse.Length, 3, tris.Length / fewerBy);
        Assert.Equal(0, coarse.Length % 3);
        for (int t = 0; t < coarse.Length; t += 3)
        {
            Vector3 a = positions[coarse[t]], b = positions[coarse[t + 1]], c = positions[coarse[t + 2]];
            Assert.True(coarse[t] != coarse[t + 1] && coarse[t + 1] != coarse[t + 2] && coarse[t] != coarse[t + 2], "a triangle shrunk to a line");

            // Every corner is one of the sphere's vertices, so it lies on the sphere; the face turns the way the sphere's did.
            Assert.True(MathF.Sign(Facing(positions, coarse, t)) == facing, $"triangle {t / 3} faces the other way");
            Assert.True(Vector3.Distance(a, b) < cell * 4f && Vector3.Distance(b, c) < cell * 4f, "a triangle spans far more than a few cells");
        }
    }

    // Out from the sphere's middle (positive) or in (negative).
    private static float Facing(Vector3[] positions, int[] tris, int t)
    {
        // The cross product is the face's normal, and the middle of the corners points out from
        // the origin, so the sign of their dot product tells which way the face turns.
        Vector3 a = positions[tris[t]], b = positions[tris[t + 1]], c = positions[tris[t + 2]];
        return Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f);
    }

    // A panel of two skins a centimetre apart, facing away from each other: a coarse copy that joined them
    // would draw the outer skin with the inner one's normals.
    [Fact]
    public void The_two_skins_of_a_thin_panel_are_never_joined()
    {
        const int n = 20;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var tris = new List<int>();
        foreach (float y in new[] { 0f, 0.01f })
        {
            int start = positions.Count;
            for (int i = 0; i <= n; i++)
            {
                for (int j = 0; j <= n; j++)
                {
                    positions.Add(new Vector3(i * 0.05f, y, j * 0.05f));
                    normals.Add(y > 0f ? Vector3.UnitY : -Vector3.UnitY);
                }
            }

            for (int i = 0; i < n; i++)
            {
                for (int j = 0; j < n; j++)
                {
                    // b is the next vertex along z and c the next along x, so a, b, c has its
                    // normal along +y. The lower skin takes the reverse order to face down, in
                    // line with its normals.
                    int a = start + (i * (n + 1)) + j, b = a + 1, c = a + n + 1, d = c + 1;
                    tris.AddRange(y > 0f ? [a, b, c, b, d, c] : [a, c, b, b, c, d]);
                }
            }
        }

        int[] coarse = CoarseTriangles.Build(positions.ToArray(), normals.ToArray(), tris.ToArray(), 0.2f);

        // Each skin has 21 x 21 = 441 vertices, so indices 0 to 440 are the lower skin and those
        // from 441 on the upper. The gap is a twentieth of the cell, too small for the cell size
        // alone to part them.
        int skin = (n + 1) * (n + 1);
        Assert.NotEmpty(coarse);
        for (int t = 0; t < coarse.Length; t += 3)
        {
            bool top = coarse[t] >= skin;
            Assert.True((coarse[t + 1] >= skin) == top && (coarse[t + 2] >= skin) == top, $"triangle {t / 3} joins the two skins");
        }
    }
}
