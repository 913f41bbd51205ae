using CrumpleZone.Engine.Rendering;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// The lit shader's families, each lit surface family twice (with and without the shadow lookup),
/// and which one draws each surface kind. Owns the programs.
/// </summary>
internal sealed class ShaderSet : IDisposable
{
    private readonly LitShader[] _shadowed;
    private readonly LitShader[] _plain;

    public ShaderSet()
    {
        _plain = [Make("WORLD", false), Make("PAINT", false), Make("GLASS", false), Make("GENERIC", false)];
        _shadowed = [Make("WORLD", true), Make("PAINT", true), Make("GLASS", true), Make("GENERIC", true)];
        Particles = Make("PARTICLES", false);
        Simple = Make("SIMPLE", false);
        All = [.. _plain, .. _shadowed, Particles, Simple];
    }

    /// <summary>Whether the lit families that sample the shadow map are the ones handed out.</summary>
    public bool Shadows { get; set; }

    public LitShader World => Lit(0);

    public LitShader Particles { get; }

    public LitShader Simple { get; }

    public LitShader[] All { get; }

    public LitShader For(int kind) => kind switch
    {
        (int)SurfaceKind.Paint => Lit(1),
        (int)SurfaceKind.Glass => Lit(2),
        (int)SurfaceKind.Asphalt or (int)SurfaceKind.Concrete or (int)SurfaceKind.Grass or (int)SurfaceKind.Dirt or LitShaderSource.KindTerrain => Lit(0),
        (int)SurfaceKind.Sparks or (int)SurfaceKind.Smoke => Particles,
        LitShaderSource.KindBlob or LitShaderSource.KindUnlit => Simple,
        _ => Lit(3),
    };

    public void Dispose()
    {
        foreach (var s in All)
        {
            s.Dispose();
        }
    }

    private static LitShader Make(string family, bool shadows) =>
        new("#define " + family + (shadows ? "\n#define SHADOWS" : ""));

    private LitShader Lit(int index) => Shadows ? _shadowed[index] : _plain[index];
}
