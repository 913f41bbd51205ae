/*
 * Builds a fixed scene for the renderer and changes one blob's vertices per call to Deform. The
 * constructor makes the camera, the sun and the blobs, then keeps two vertex arrays, the plain
 * sphere and a rippled one, which Deform hands out in turn. Both arrays serve all blobs, because
 * each blob is the same sphere in a mesh of its own. Sphere, Plane and Box generate the geometry,
 * and AddMesh puts it into the scene.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.Rendering;
using CrumpleZone.Engine.UI;

namespace CrumpleZone.Benchmarks.Rendering;

/// <summary>
/// The render benchmark's scene: a camera, a sun and ten 20,000-vertex blobs of which one wobbles
/// each frame. Decorated, it also has ground, two point lights, a spot light, three boxes, a decal
/// and a small HUD, for looking at rather than for timing.
/// </summary>
internal sealed class BenchScene
{
    public const int BlobCount = 10;
    /// <summary>
    /// Rings times Segments is the vertex count of a blob, 100 × 200 = 20,000; the indexing in
    /// Sphere relies on both.
    /// </summary>
    public const int Rings = 100;
    public const int Segments = 200;

    public BenchScene(bool decorated)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        Camera = cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 7f, -16f);
        cam.Transform.LookAt(new Vector3(0f, 1f, 4f));

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 0.9f;
        sun.Transform.Rotation = Mathx.Euler(50f, -30f, 0f);

        var blobMaterial = new Material("Blob", new ColorRgba(0.85f, 0.85f, 0.9f)) { Smoothness = 0.6f };
        Blobs = new MeshFilter[BlobCount];
        for (int i = 0; i < BlobCount; i++)
        {
            // A new mesh for each blob, since a shared one would make all of them wobble together.
            // The material is shared.
            var mesh = Sphere();
            mesh.MarkDynamic();
            // Two rows of five, centred on x = 0: blob 7 is in column 2 of the second row and
            // stands at x 0, z 4.
            float x = ((i % 5) - 2) * 3.2f;
            float z = (i / 5) * 4f;
            Blobs[i] = AddMesh($"Blob {i}", mesh, blobMaterial, new Vector3(x, 1.3f, z), new Vector3(1.2f));
        }

        Rest = Blobs[0].SharedMesh!.Vertices;
        Wobbled = new Vector3[Rest.Length];
        for (int i = 0; i < Rest.Length; i++)
        {
            // Moves each vertex along its radius by at most 12 %, by a sine of its height, which
            // gives horizontal ripples.
            Wobbled[i] = Rest[i] * (1f + (0.12f * MathF.Sin(Rest[i].Y * 9f)));
        }

        if (decorated)
        {
            Decorate();
        }
    }

    public Camera Camera { get; }

    public MeshFilter[] Blobs { get; }

    public Vector3[] Rest { get; }

    public Vector3[] Wobbled { get; }

    /// <summary>Changes one blob's shape; which one and which shape follow the frame number.</summary>
    public void Deform(int frame)
    {
        // Frames 0 to 9 ripple the blobs one after another and frames 10 to 19 put them back, so
        // each visit really changes the shape. Frame 23 ripples blob 3, as 23 / 10 is even. The
        // frame number must not be negative, or the index would be too.
        var mesh = Blobs[frame % BlobCount].SharedMesh!;
        mesh.SetVertices((frame / BlobCount) % 2 == 0 ? Wobbled : Rest);
    }

    private static void Decorate()
    {
        AddPointLight(new Vector3(-6f, 1.5f, -2f), new ColorRgba(1f, 0.4f, 0.1f), 8f);
        AddPointLight(new Vector3(6f, 1.5f, 6f), new ColorRgba(0.2f, 0.5f, 1f), 8f);
        var spot = new SceneObject("Spot").AddComponent<Light>();
        spot.Type = LightType.Spot;
        spot.Range = 14f;
        spot.SpotAngle = 40f;
        spot.Intensity = 2f;
        spot.Transform.Position = new Vector3(0f, 8f, -4f);
        spot.Transform.LookAt(new Vector3(0f, 0f, -4f));

        var groundMaterial = new Material("Ground", ColorRgba.White)
        {
            Texture = ProceduralTexture.Checker(64, 8, new ColorRgba(0.35f, 0.38f, 0.35f), new ColorRgba(0.45f, 0.48f, 0.45f)),
            TextureScale = new Vector2(10f, 10f),
            Smoothness = 0.1f,
        };
        AddMesh("Ground", Plane(60f), groundMaterial, Vector3.Zero, Vector3.One);

        // One unit cube serves all three boxes; their scale sets the size, and a height of half
        // that scale stands each on the ground.
        var box = Box();
        AddMesh("Red box", box, new Material("Red", new ColorRgba(0.8f, 0.15f, 0.1f)) { Smoothness = 0.8f }, new Vector3(-4f, 0.75f, -5f), new Vector3(1.5f));
        AddMesh("Green box", box, new Material("Green", new ColorRgba(0.2f, 0.7f, 0.25f)), new Vector3(0f, 0.5f, -7f), Vector3.One);
        var lamp = new Material("Lamp", new ColorRgba(0.2f, 0.2f, 0.2f)) { EmissiveColor = new ColorRgba(1.5f, 1.2f, 0.4f) };
        AddMesh("Lamp box", box, lamp, new Vector3(4f, 0.5f, -5f), new Vector3(1f, 1f, 2f));

        var decal = new SceneObject("Decal").AddComponent<DecalProjector>();
        decal.Material = new Material("Arrow", new ColorRgba(1f, 0.85f, 0.1f, 0.9f));
        decal.Size = new Vector3(3f, 1f, 1f);
        decal.Transform.Position = new Vector3(0f, 0.52f, -3.5f);
        decal.Transform.Rotation = Mathx.Euler(90f, 0f, 0f);

        var canvas = new SceneObject("HUD");
        canvas.AddComponent<Canvas>();
        var bar = new SceneObject("Bar");
        bar.Transform.SetParent(canvas.Transform, false);
        bar.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(600f, 40f));
        bar.AddComponent<Image>().Color = new ColorRgba(0f, 0f, 0f, 0.5f);
        var fill = new SceneObject("Fill");
        fill.Transform.SetParent(bar.Transform, false);
        fill.AddComponent<UIRect>().Stretch(4f);
        var image = fill.AddComponent<Image>();
        image.Color = new ColorRgba(0.9f, 0.3f, 0.2f);
        image.FillAmount = 0.65f;
        var text = new SceneObject("Text");
        text.Transform.SetParent(bar.Transform, false);
        text.AddComponent<UIRect>().Stretch();
        var label = text.AddComponent<Label>();
        // The accented letter, the dash and the euro sign make the label draw glyphs outside
        // ASCII. The percentage is plain text and does not follow FillAmount.
        label.Text = "Schäden 65 % – 1 200 €";
        label.FontSize = 26f;
    }

    /// <summary>
    /// Makes a unit sphere from rings of vertices running from the top pole to the bottom one,
    /// joined by 99 × 200 × 2 = 39,600 triangles. Its highest index, 19,999, fits in 16 bits.
    /// </summary>
    public static Mesh Sphere()
    {
        var vertices = new Vector3[Rings * Segments];
        for (int r = 0; r < Rings; r++)
        {
            // Dividing by Rings - 1 puts the first ring at angle 0 and the last at pi. All 200
            // vertices of such a ring meet at the pole, so half of the triangles there have no
            // area.
            float theta = MathF.PI * r / (Rings - 1);
            for (int s = 0; s < Segments; s++)
            {
                // Dividing by Segments leaves out the full turn, which would repeat the first
                // vertex; the last column stands at 358.2 degrees.
                float phi = 2f * MathF.PI * s / Segments;
                vertices[(r * Segments) + s] = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
            }
        }

        var triangles = new List<int>();
        for (int r = 0; r < Rings - 1; r++)
        {
            for (int s = 0; s < Segments; s++)
            {
                // The modulo closes the ring: after segment 199 comes segment 0 of the same ring.
                int a = (r * Segments) + s, b = (r * Segments) + ((s + 1) % Segments);
                // The same two columns one ring further down, which is why the outer loop stops
                // before the last ring.
                int c = a + Segments, d = b + Segments;
                triangles.AddRange([a, b, c, b, d, c]);
            }
        }

        var mesh = new Mesh("Blob") { Vertices = vertices, Triangles = triangles.ToArray() };
        // On a unit sphere around the origin, a vertex position is also its outward unit normal.
        mesh.Normals = vertices;
        return mesh;
    }

    /// <summary>
    /// A square around the origin, facing up. Its texture coordinates run once from 0 to 1, so the
    /// ground's texture scale of 10 repeats the pattern every 6 units.
    /// </summary>
    private static Mesh Plane(float size)
    {
        float h = size * 0.5f;
        return new Mesh("Plane")
        {
            Vertices = [new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
    }

    private static Mesh Box()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // The helper axis must not be parallel to n, or the cross product below would be zero;
            // the top and bottom faces therefore take X.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            // Each face gets four vertices of its own, 24 in all, because a corner shared between
            // faces could not carry three different normals.
            int start = vertices.Count;
            foreach (var (a, b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                // For n = X, u is Y and v is Z, so the first corner is 0.5, -0.5, -0.5: the cube
                // has sides of 1 around the origin.
                vertices.Add((n + (u * a) + (v * b)) * 0.5f);
                normals.Add(n);
            }

            // Wind each face so that its computed normal agrees with n.
            Vector3 computed = Vector3.Cross(vertices[start + 1] - vertices[start], vertices[start + 2] - vertices[start]);
            triangles.AddRange(Vector3.Dot(computed, n) > 0f
                ? [start, start + 1, start + 2, start, start + 2, start + 3]
                : [start, start + 2, start + 1, start, start + 3, start + 2]);
        }

        return new Mesh("Box") { Vertices = vertices.ToArray(), Normals = normals.ToArray(), Triangles = triangles.ToArray() };
    }

    private static void AddPointLight(Vector3 position, ColorRgba color, float range)
    {
        var light = new SceneObject("Point").AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Range = range;
        light.Intensity = 1.5f;
        light.Transform.Position = position;
    }

    /// <summary>
    /// Returns the filter so that the caller can reach the mesh later, as Deform does through
    /// Blobs.
    /// </summary>
    private static MeshFilter AddMesh(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        var filter = obj.AddComponent<MeshFilter>();
        filter.SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return filter;
    }
}
