using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;

namespace CrumpleZone.Engine.Rendering;

/// <summary>How a surface looks: a base colour, an optional texture, glow and shininess.</summary>
public sealed class Material : EngineObject
{
    public Material()
    {
    }

    public Material(string name, ColorRgba baseColor)
    {
        Name = name;
        BaseColor = baseColor;
    }

    /// <summary>The shading model the renderer picks: "Lit" (default) or "Unlit".</summary>
    public string ShaderName { get; set; } = "Lit";

    public ColorRgba BaseColor { get; set; } = ColorRgba.White;

    /// <summary>Light the surface gives off by itself; channels above 1 glow brighter.</summary>
    public ColorRgba EmissiveColor { get; set; } = ColorRgba.Black;

    public float Metallic { get; set; }

    /// <summary>What the surface is made of; picks the renderer's shading model. <see cref="SurfaceKind.Default"/> unless set.</summary>
    public SurfaceKind Surface { get; set; }

    public float Smoothness { get; set; } = 0.5f;

    /// <summary>Multiplied with <see cref="BaseColor"/> when set.</summary>
    public ProceduralTexture? Texture { get; set; }

    /// <summary>How many times the texture repeats across the UV range.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>True for surfaces drawn blended with what is behind them (alpha below one).</summary>
    public bool IsTransparent => BaseColor.A < 0.999f;

    public bool IsEmissive => EmissiveColor.R > 0f || EmissiveColor.G > 0f || EmissiveColor.B > 0f;

    /// <summary>A separate material with the same settings; the texture stays shared.</summary>
    public Material Copy() => new()
    {
        Name = Name,
        ShaderName = ShaderName,
        BaseColor = BaseColor,
        EmissiveColor = EmissiveColor,
        Metallic = Metallic,
        Surface = Surface,
        Smoothness = Smoothness,
        Texture = Texture,
        TextureScale = TextureScale,
    };
}
