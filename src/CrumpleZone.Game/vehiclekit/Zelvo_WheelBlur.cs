namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// Makes fast-turning wheels look blurred: a see-through disc over each rim fades in between two
/// wheel speeds, and the sharp spokes are hidden once the disc is nearly solid. The discs are made
/// on the first frame; every frame then only sets one colour and one switch per wheel.
/// </summary>
public class Zelvo_WheelBlur : Zelvo_Component
{
    /// <summary>Wheel speed, in revolutions per minute, where the blur starts to show.</summary>
    public float blurStartRPM = 250f;

    /// <summary>Wheel speed where the blur is at its strongest.</summary>
    public float blurFullRPM = 800f;

    /// <summary>Opacity of the blur disc at full blur.</summary>
    public float maximumOpacity = 0.85f;

    /// <summary>Blur share above which the sharp rim is hidden.</summary>
    public float hideRimAbove = 0.7f;

    /// <summary>Colour of the blur discs; their opacity follows the wheel speed.</summary>
    public ColorRgba blurColor = new(0.55f, 0.56f, 0.58f, 1f);

    private Zelvo_WheelCollider[] _wheels = [];
    private MeshRenderer?[] _discs = [];
    private MeshRenderer?[] _rims = [];
    private Material?[] _materials = [];
    private static Mesh? disc;

    private const string DiscName = "WheelBlur";

    /// <summary>The blur share, 0 to 1, of the wheel at <paramref name="index"/> in the last frame.</summary>
    public float BlurOf(int index) => index >= 0 && index < _materials.Length && _materials[index] is { } m ? m.BaseColor.A / MathF.Max(1e-4f, maximumOpacity) : 0f;

    /// <summary>The blur share for a wheel speed: none below the start, full from the full speed on.</summary>
    public float BlurAt(float rpm)
    {
        float t = Math.Clamp((MathF.Abs(rpm) - blurStartRPM) / MathF.Max(1f, blurFullRPM - blurStartRPM), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>First frame: puts a blur disc over each wheel's rim.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        var vehicle = CarController;
        if (vehicle is null)
        {
            return;
        }

        _wheels = vehicle.AllWheelColliders;
        _discs = new MeshRenderer?[_wheels.Length];
        _rims = new MeshRenderer?[_wheels.Length];
        _materials = new Material?[_wheels.Length];
        for (int i = 0; i < _wheels.Length; i++)
        {
            var model = _wheels[i].wheelModel;
            if (model is null || !model.IsAlive)
            {
                continue;
            }

            _rims[i] = RimOf(model);
            var rimBounds = _rims[i]?.GetComponent<MeshFilter>()?.SharedMesh?.Bounds;
            float radius = rimBounds?.Extents.Y ?? 0.2f;
            float width = (rimBounds?.Size.X ?? 0.2f) * 1.04f;

            var o = new SceneObject(DiscName);
            o.Transform.SetParent(model, false);
            o.Transform.LocalScale = new Vector3(width, radius, radius);
            o.AddComponent<MeshFilter>().SharedMesh = disc ??= Disc();
            _materials[i] = new Material("Wheel Blur", blurColor.WithAlpha(0f)) { Smoothness = 0.3f, Metallic = 0.6f };
            var renderer = o.AddComponent<MeshRenderer>();
            _discs[i] = renderer;
            renderer.SharedMaterial = _materials[i];
            renderer.CastShadows = false;
            renderer.Enabled = false;
        }
    }

    /// <summary>
    /// Each frame: fades each disc with its wheel's speed and hides the sharp rim under a nearly solid
    /// disc.
    /// </summary>
    protected override void OnUpdate()
    {
        for (int i = 0; i < _wheels.Length; i++)
        {
            var material = _materials[i];
            var discRenderer = _discs[i];
            if (material is null || discRenderer is null || !EngineObject.IsLive(_wheels[i]))
            {
                continue;
            }

            float rpm = _wheels[i].WheelCollider?.Rpm ?? 0f;
            float blur = BlurAt(rpm);
            material.BaseColor = blurColor.WithAlpha(blur * maximumOpacity);
            discRenderer.Enabled = blur > 0.01f;
            if (_rims[i] is { } rim)
            {
                rim.Enabled = blur < hideRimAbove;
            }
        }
    }

    /// <summary>Hides the discs.</summary>
    protected override void OnDisabled()
    {
        base.OnDisabled();
        for (int i = 0; i < _discs.Length; i++)
        {
            if (_discs[i] is { } d && d.IsAlive)
            {
                d.Enabled = false;
            }

            if (_rims[i] is { } r && r.IsAlive)
            {
                r.Enabled = true;
            }
        }
    }

    /// <summary>A wheel model at rest: its rim shown and its blur disc (if it has one) hidden.</summary>
    public static void ShowStill(Transform model)
    {
        for (int c = 0; c < model.ChildCount; c++)
        {
            var child = model.GetChild(c).SceneObject;
            var renderer = child.GetComponent<MeshRenderer>();
            if (renderer is null)
            {
                continue;
            }

            if (child.Name == DiscName)
            {
                renderer.Enabled = false;
            }
            else if (child.Name.StartsWith("Rim", StringComparison.Ordinal))
            {
                renderer.Enabled = true;
            }
        }
    }

    private static MeshRenderer? RimOf(Transform model)
    {
        for (int c = 0; c < model.ChildCount; c++)
        {
            var child = model.GetChild(c).SceneObject;
            if (child.Name.StartsWith("Rim", StringComparison.Ordinal))
            {
                return child.GetComponent<MeshRenderer>();
            }
        }

        return null;
    }

    // A unit drum round the x axis (radius 1, width 1): scaled to each rim on its wheel.
    private static Mesh Disc()
    {
        var b = new MeshBuilder();
        Span<Vector2> profile = [new(-0.5f, 0.01f), new(0.5f, 0.01f), new(0.5f, 1f), new(-0.5f, 1f)];
        b.AddRevolvedX(0, Vector3.Zero, profile, 32, ColorRgba.White);
        return b.ToMesh("Wheel Blur Disc");
    }
}
