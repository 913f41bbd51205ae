using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.Rendering;
using CrumpleZone.Game.Content.Vehicles;

namespace CrumpleZone.Benchmarks.Rendering;

/// <summary>
/// The render benchmark's car scene: the five vehicle designs side by side on asphalt in the sun,
/// each as its drawn pieces only (no physics or scripts, so the loop does no game work), every
/// piece under one root per car as on a spawned car. One body is dented or put back each frame,
/// in turn, the way a crash rewrites a body mesh.
/// </summary>
internal sealed class CarBenchScene
{
    public const int CarCount = 5;

    private readonly List<Vector3[]> _rest = new();
    private readonly List<Vector3[]> _dented = new();
    private readonly bool _night;

    public CarBenchScene(bool night = false)
    {
        _night = night;
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        Camera = cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 4.5f, -9f);
        cam.Transform.LookAt(new Vector3(0f, 0.6f, 1.5f));

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = night ? 0.04f : 1.1f;
        if (night)
        {
            // The crash lab's night: the police bar's red lamps caught at the top of a flash.
            RenderSettings.AmbientColor = new ColorRgba(0.035f, 0.04f, 0.06f, 1f);
            RenderSettings.SkyTopColor = new ColorRgba(0.005f, 0.01f, 0.03f, 1f);
            RenderSettings.SkyBottomColor = new ColorRgba(0.02f, 0.03f, 0.06f, 1f);
            RenderSettings.FogColor = RenderSettings.SkyBottomColor;
        }

        sun.Transform.Rotation = Mathx.Euler(50f, -35f, 0f);

        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshFilter>().SharedMesh = Plane(200f);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material("Asphalt", new ColorRgba(0.3f, 0.32f, 0.33f)) { Surface = SurfaceKind.Asphalt };

        for (int i = 0; i < CarCount; i++)
        {
            var template = VehicleDesigns.All[i % VehicleDesigns.All.Count].Create();
            var root = new SceneObject("Car " + i);
            root.Transform.Position = new Vector3((i - 2) * 2.6f, 0f, (i % 2) * 2.5f);
            root.Transform.Rotation = Mathx.Euler(0f, 12f * (i - 2), 0f);
            Copy(template.Transform, root.Transform);
        }
    }

    public Camera Camera { get; }

    /// <summary>Every drawn piece of every car, with its material per sub-mesh, in the order they were made.</summary>
    public List<MeshRenderer> CarPieces { get; } = new();

    public List<MeshFilter> Bodies { get; } = new();

    /// <summary>Dents one body or puts it back; which one and which shape follow the frame number.</summary>
    public void Deform(int frame)
    {
        int i = frame % Bodies.Count;
        Bodies[i].Mesh.SetVertices((frame / Bodies.Count) % 2 == 0 ? _dented[i] : _rest[i]);
    }

    // Each piece becomes a plain object at the same place under the car's root, so the scene draws
    // what a spawned car draws (wheels and parts as they sit at rest) without running its parts.
    private void Copy(Transform source, Transform parent)
    {
        for (int c = 0; c < source.ChildCount; c++)
        {
            var child = source.GetChild(c);
            var o = new SceneObject(child.Name);
            o.Transform.SetParent(parent, false);
            o.Transform.LocalPosition = child.LocalPosition;
            o.Transform.LocalRotation = child.LocalRotation;
            o.Transform.LocalScale = child.LocalScale;
            if (child.SceneObject.GetComponent<Light>() is { } lamp && _night)
            {
                var light = o.AddComponent<Light>();
                light.Type = lamp.Type;
                light.Color = lamp.Color;
                light.Range = lamp.Range;
                light.SpotAngle = lamp.SpotAngle;
                light.Intensity = child.Name.StartsWith("Red_", StringComparison.Ordinal) ? 1f : 0f;
            }

            var filter = child.SceneObject.GetComponent<MeshFilter>();
            var renderer = child.SceneObject.GetComponent<MeshRenderer>();
            if (filter?.SharedMesh is { } mesh && renderer is not null)
            {
                var f = o.AddComponent<MeshFilter>();
                f.SharedMesh = mesh;
                var r = o.AddComponent<MeshRenderer>();
                r.SharedMaterials = renderer.SharedMaterials;
                CarPieces.Add(r);
                if (child.Name == "Body")
                {
                    var own = f.Mesh;
                    own.MarkDynamic();
                    Bodies.Add(f);
                    var rest = own.Vertices;
                    var dented = (Vector3[])rest.Clone();
                    for (int v = 0; v < dented.Length; v++)
                    {
                        // A nose pushed in, deepest at the middle of the front.
                        float push = MathF.Max(0f, dented[v].Z - 1.2f);
                        dented[v].Z -= push * 0.45f * (1f - MathF.Min(1f, MathF.Abs(dented[v].X)));
                    }

                    _rest.Add(rest);
                    _dented.Add(dented);
                }
            }

            Copy(child, o.Transform);
        }
    }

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
}
