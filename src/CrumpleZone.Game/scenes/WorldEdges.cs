using CrumpleZone.Game.Content;

namespace CrumpleZone.Game.Scenes;

/// <summary>
/// What closes a driving scene: fences along a line on the ground (the proving ground's perimeter,
/// the catch fences on top of the yard's and the lab's walls), each a row of posts and wires the
/// player reads as a fence, with a wall of colliders behind it thick and tall enough that no car,
/// however fast or high it comes, gets through or over. The fence is built in sectors of about
/// 120 m, each one object with one mesh (posts and wires its two parts), so a sector costs two draw
/// calls and the renderer leaves out the sectors out of sight; merging them all into one batch
/// would draw the whole perimeter every frame.
/// </summary>
internal static class WorldEdges
{
    /// <summary>Metres of collider wall above the fence's foot: higher than any car leaves the ground.</summary>
    public const float BarrierHeight = 16f;

    /// <summary>Thickness of the collider wall, metres: more than a car at top speed travels in one physics step.</summary>
    public const float BarrierThickness = 3f;

    private const float PostSpacing = 5f;
    private const int PostsPerSector = 24;

    /// <summary>
    /// A fence along <paramref name="line"/> (closed back to its first point when <paramref name="closed"/>),
    /// <paramref name="height"/> tall, its foot at each point's height, the colliders on the side away from
    /// <paramref name="inside"/> so the fence's face is where a car stops. The returned object holds the
    /// colliders; the sectors are objects of their own, named after it.
    /// </summary>
    public static SceneObject Fence(string name, IReadOnlyList<Vector3> line, bool closed, float height, Vector3 inside, Material posts, Material wires)
    {
        var root = new SceneObject(name);
        var marks = Marks(line, closed);
        int sector = 0;
        for (int first = 0; first < marks.Count - 1; first += PostsPerSector)
        {
            int last = Math.Min(first + PostsPerSector, marks.Count - 1);
            var b = new MeshBuilder(2);
            for (int i = first; i <= last; i++)
            {
                b.AddBox(0, marks[i] + new Vector3(0f, height * 0.5f, 0f), new Vector3(0.16f, height, 0.16f), Quaternion.Identity);
                if (i == last)
                {
                    break;
                }

                Vector3 a = marks[i], c = marks[i + 1];
                Vector3 span = c - a;
                float length = new Vector2(span.X, span.Z).Length();
                var along = Mathx.LookRotation(Vector3.Normalize(new Vector3(span.X, 0f, span.Z)), Vector3.UnitY);
                for (int w = 0; w < 6; w++)
                {
                    float y = height * (0.12f + (w * 0.165f));
                    b.AddBox(1, ((a + c) * 0.5f) + new Vector3(0f, y, 0f), new Vector3(0.07f, w == 5 ? 0.12f : 0.07f, length), along);
                }
            }

            var piece = new SceneObject(name + " " + (++sector));
            piece.AddComponent<MeshFilter>().SharedMesh = b.ToMesh(name + " Sector");
            piece.AddComponent<MeshRenderer>().SharedMaterials = [posts, wires];
        }

        Colliders(root, line, closed, inside);
        return root;
    }

    /// <summary>
    /// The points of a rectangle centred on the origin with rounded corners, at y = 0, counter-clockwise
    /// seen from above, each corner's arc in <paramref name="cornerSteps"/> steps.
    /// </summary>
    public static List<Vector3> RoundedRectangle(float halfX, float halfZ, float corner, int cornerSteps)
    {
        var points = new List<Vector3>();
        (float X, float Z)[] centres = [(halfX - corner, halfZ - corner), (-halfX + corner, halfZ - corner), (-halfX + corner, -halfZ + corner), (halfX - corner, -halfZ + corner)];
        for (int c = 0; c < 4; c++)
        {
            float from = c * MathF.PI * 0.5f;
            for (int s = 0; s <= cornerSteps; s++)
            {
                float a = from + (MathF.PI * 0.5f * s / cornerSteps);
                points.Add(new Vector3(centres[c].X + (MathF.Cos(a) * corner), 0f, centres[c].Z + (MathF.Sin(a) * corner)));
            }
        }

        return points;
    }

    /// <summary>The corners of a square <paramref name="half"/> from the origin on each side, at <paramref name="y"/>.</summary>
    public static List<Vector3> Square(float half, float y) =>
        [new(half, y, half), new(-half, y, half), new(-half, y, -half), new(half, y, -half)];

    // Posts at even spacing along the line, every corner of the line kept as a post.
    private static List<Vector3> Marks(IReadOnlyList<Vector3> line, bool closed)
    {
        var marks = new List<Vector3>();
        int segments = closed ? line.Count : line.Count - 1;
        for (int i = 0; i < segments; i++)
        {
            Vector3 a = line[i], b = line[(i + 1) % line.Count];
            int steps = Math.Max(1, (int)MathF.Round(Vector3.Distance(a, b) / PostSpacing));
            for (int s = 0; s < steps; s++)
            {
                marks.Add(Vector3.Lerp(a, b, s / (float)steps));
            }
        }

        marks.Add(closed ? line[0] : line[^1]);
        return marks;
    }

    // One box per segment of the line, its inner face on the line, reaching a car length past the
    // segment's ends so that corners leave no gap.
    private static void Colliders(SceneObject root, IReadOnlyList<Vector3> line, bool closed, Vector3 inside)
    {
        int segments = closed ? line.Count : line.Count - 1;
        for (int i = 0; i < segments; i++)
        {
            Vector3 a = line[i], b = line[(i + 1) % line.Count];
            Vector3 flat = new(b.X - a.X, 0f, b.Z - a.Z);
            float length = flat.Length();
            if (length < 0.01f)
            {
                continue;
            }

            Vector3 direction = flat / length;
            Vector3 across = new(direction.Z, 0f, -direction.X);
            Vector3 middle = (a + b) * 0.5f;
            if (Vector3.Dot(inside - middle, across) > 0f)
            {
                across = -across;
            }

            var wall = new SceneObject("Edge");
            wall.Transform.SetParent(root.Transform, false);
            wall.Transform.SetPositionAndRotation(middle + (across * (BarrierThickness * 0.5f)) + new Vector3(0f, (BarrierHeight * 0.5f) - 2f, 0f), Mathx.LookRotation(direction, Vector3.UnitY));
            wall.AddComponent<BoxCollider>().Size = new Vector3(BarrierThickness, BarrierHeight, length + 4f);
        }
    }
}
