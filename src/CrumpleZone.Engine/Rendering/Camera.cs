using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;

namespace CrumpleZone.Engine.Rendering;

/// <summary>
/// A viewpoint the scene is drawn from, looking along its object's forward (+Z) axis.
/// Screen points are window pixels with the origin at the top-left corner and y down, the same as
/// the mouse position; their z is the distance in front of the camera in world units.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> Found = new();

    /// <summary>Vertical field of view in degrees.</summary>
    [field: Serialized]
    public float FieldOfView { get; set; } = 60f;

    /// <summary>
    /// Distance in metres to the near clipping plane; nearer surfaces are cut away. Too small a value costs
    /// depth precision far away.
    /// </summary>
    [field: Serialized]
    public float NearClip { get; set; } = 0.3f;

    /// <summary>
    /// Distance in metres beyond which nothing is drawn (the quality level's draw distance may cut nearer).
    /// </summary>
    [field: Serialized]
    public float FarClip { get; set; } = 1000f;

    /// <summary>Colour behind everything when the sky is not drawn.</summary>
    [field: Serialized]
    public ColorRgba ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Cameras are drawn from low to high depth; the highest draws last, on top.</summary>
    [field: Serialized]
    public float Depth { get; set; }

    /// <summary>True to draw the sky gradient of <see cref="RenderSettings"/> instead of a flat clear colour.</summary>
    [field: Serialized]
    public bool DrawSky { get; set; } = true;

    /// <summary>Width over height of the screen, 1 while the screen size is unknown.</summary>
    public float Aspect => Screen.Height <= 0 ? 1f : Screen.Width / (float)Screen.Height;

    /// <summary>
    /// The camera that draws the game: the first enabled one on an object tagged "MainCamera",
    /// else the first enabled camera of the loaded scenes. Null when there is none.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            var loop = GameLoop.Current;
            if (loop is null || loop.IsDisposed)
            {
                return null;
            }

            loop.FindAll(Found, includeInactive: false);
            Camera? first = null;
            foreach (var c in Found)
            {
                if (!c.Enabled)
                {
                    continue;
                }

                if (c.SceneObject.Tag == "MainCamera")
                {
                    Found.Clear();
                    return c;
                }

                first ??= c;
            }

            Found.Clear();
            return first;
        }
    }

    /// <summary>Row-vector matrix from world space to the camera's own space (x right, y up, z forward), scale ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>
    /// Row-vector matrix from camera space (z forward) to OpenGL clip space. The z axis is mirrored
    /// here, once, because clip space looks down -z in a right-handed frame.
    /// </summary>
    public Matrix4x4 ProjectionMatrix => ProjectionFor(Aspect);

    /// <inheritdoc cref="ProjectionMatrix"/>
    public Matrix4x4 ProjectionFor(float aspect)
    {
        float near = MathF.Max(NearClip, 1e-4f);
        float far = MathF.Max(FarClip, near * 1.001f);
        float fov = Mathx.Clamp(FieldOfView, 0.1f, 179f) * Mathx.Deg2Rad;
        float f = 1f / MathF.Tan(fov * 0.5f);

        // OpenGL's perspective (depth -1..1, looking down -z) after mirroring z.
        var glPerspective = new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
        return Matrix4x4.CreateScale(1f, 1f, -1f) * glPerspective;
    }

    /// <summary>The pixel a world point lands on; z is its distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        Vector3 p = Vector3.Transform(worldPoint, ViewMatrix);
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        float depth = p.Z;
        float d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float nx = p.X / (d * tanHalf * Aspect);
        float ny = p.Y / (d * tanHalf);
        return new Vector3((nx + 1f) * 0.5f * Screen.Width, (1f - ny) * 0.5f * Screen.Height, depth);
    }

    /// <summary>The world point at a pixel and a distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var ray = ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));
        float cos = Vector3.Dot(ray.Direction, Transform.Forward);
        return ray.Origin + (ray.Direction * (screenPoint.Z / MathF.Max(cos, 1e-6f)));
    }

    /// <summary>The ray from the camera through a pixel (top-left origin, y down), starting at the camera.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        float nx = ((screenPoint.X / Math.Max(1, Screen.Width)) * 2f) - 1f;
        float ny = 1f - ((screenPoint.Y / Math.Max(1, Screen.Height)) * 2f);
        var local = new Vector3(nx * tanHalf * Aspect, ny * tanHalf, 1f);
        return new Ray(Transform.Position, Transform.TransformDirection(Vector3.Normalize(local)));
    }
}
