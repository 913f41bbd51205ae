using CrumpleZone.Engine.Rendering;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// The lit shader's families, each lit surface family twice (with and without the shadow lookup),
/// and which one draws each surface kind: the world's ground, paint, glass, the solids that mirror
/// the sky (chrome, lenses) and the matt ones (plain, rubber, plastic). Owns the programs. The shadowed families are compiled
/// the first time shadows are on: at Low they are never needed, and each costs about 17 ms of the
/// start on software GL.
/// </summary>
internal sealed class ShaderSet : IDisposable
{
    private static readonly string[] LitFamilies = ["WORLD", "PAINT", "GLASS", "GENERIC", "MATTE"];

    private readonly LitShader[] _shadowed = new LitShader[LitFamilies.Length];
    private readonly LitShader[] _plain;
    private readonly List<LitShader> _all = new();
    private int _shadowTaps;

    public ShaderSet()
    {
        _plain = [.. LitFamilies.Select(f => Make(f))];
        Particles = Make("PARTICLES");
        Simple = Make("SIMPLE");
        _all.AddRange(_plain);
        _all.Add(Particles);
        _all.Add(Simple);
    }

    /// <summary>Whether the lit families that sample the shadow map are the ones handed out.</summary>
    public bool Shadows { get; set; }

    /// <summary>
    /// Compiles the shadowed families for a lookup of <paramref name="taps"/> across if they are not
    /// yet (again when the taps changed with the quality); true when it did, so the caller gives
    /// them this frame's lighting.
    /// </summary>
    public bool EnsureShadowed(int taps)
    {
        taps = Math.Clamp(taps, 1, 5);
        if (_shadowed[0] is not null && taps == _shadowTaps)
        {
            return false;
        }

        for (int i = 0; i < LitFamilies.Length; i++)
        {
            if (_shadowed[i] is { } old)
            {
                _all.Remove(old);
                old.Dispose();
            }

            _shadowed[i] = Make(LitFamilies[i], "\n#define SHADOWS\n#define SHADOW_TAPS " + taps.ToString(System.Globalization.CultureInfo.InvariantCulture));
            _all.Add(_shadowed[i]);
        }

        _shadowTaps = taps;
        return true;
    }

    public LitShader World => Lit(0);

    public LitShader Particles { get; }

    public LitShader Simple { get; }

    /// <summary>Every family compiled so far.</summary>
    public List<LitShader> All => _all;

    public LitShader For(int kind) => kind switch
    {
        (int)SurfaceKind.Paint => Lit(1),
        (int)SurfaceKind.Glass => Lit(2),
        (int)SurfaceKind.Asphalt or (int)SurfaceKind.Concrete or (int)SurfaceKind.Grass or (int)SurfaceKind.Dirt or LitShaderSource.KindTerrain => Lit(0),
        (int)SurfaceKind.Default or (int)SurfaceKind.Rubber or (int)SurfaceKind.Plastic => Lit(4),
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

    private static LitShader Make(string family, string more = "") => new("#define " + family + more);

    private LitShader Lit(int index) => Shadows && _shadowed[index] is { } shadowed ? shadowed : _plain[index];
}
