using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;

namespace CrumpleZone.Engine.Rendering;

/// <summary>How a surface looks: a base colour, an optional texture, glow and shininess.</summary>
public sealed class Material : EngineObject
{
    /// <summary>A white, lit, half-smooth material.</summary>
    public Material()
    {
    }

    /// <summary>A lit material of one colour; the name shows in logs.</summary>
    public Material(string name, ColorRgba baseColor)
    {
        Name = name;
        BaseColor = baseColor;
    }

    /// <summary>The shading model the renderer picks: "Lit" (default) or "Unlit".</summary>
    public string ShaderName { get; set; } = "Lit";

    /// <summary>
    /// The surface colour, multiplied with the texture and vertex colours; alpha below one makes the
    /// material transparent.
    /// </summary>
    public ColorRgba BaseColor { get; set; } = ColorRgba.White;

    /// <summary>Light the surface gives off by itself; channels above 1 glow brighter.</summary>
    public ColorRgba EmissiveColor { get; set; } = ColorRgba.Black;

    /// <summary>Kept with the authored look; the renderer does not use it yet.</summary>
    public float Metallic { get; set; }

    /// <summary>What the surface is made of; picks the renderer's shading model. <see cref="SurfaceKind.Default"/> unless set.</summary>
    public SurfaceKind Surface { get; set; }

    /// <summary>0 matte to 1 mirror-like: how tight and strong the highlights are.</summary>
    public float Smoothness { get; set; } = 0.5f;

    /// <summary>Multiplied with <see cref="BaseColor"/> when set.</summary>
    public ProceduralTexture? Texture { get; set; }

    /// <summary>How many times the texture repeats across the UV range.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>True for surfaces drawn blended with what is behind them (alpha below one).</summary>
    public bool IsTransparent => BaseColor.A < 0.999f;

    /// <summary>True when <see cref="EmissiveColor"/> has any light in it.</summary>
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
