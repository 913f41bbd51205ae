namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// The one shader every surface is drawn with (Shaders/lit.vert.glsl and lit.frag.glsl), and the
/// small ones beside it: the shadow pass's depth, the sky and the edge smoothing. One program with a surface kind
/// switch keeps the uniform set small and the state changes few; the kinds match
/// <see cref="CrumpleZone.Engine.Rendering.SurfaceKind"/>, plus a few the renderer uses itself.
/// Texture units: 0 the material's texture, 1 the world detail pattern of the kind, 2 the sun's
/// shadow map. The second UV channel carries, per vertex, how far the mesh has been pushed from
/// its built shape (x, metres) and how unevenly it moved against its neighbours (y).
/// </summary>
internal static class LitShaderSource
{
    /// <summary>
    /// Fragment repeats this number as a literal in its own #define, since the raw string takes
    /// nothing from C#; change both together. The define sizes the four lamp arrays and bounds the
    /// lamp loop, which also stops at lightCount. LitShader.SetLights passes its count straight to
    /// the uploads, so callers must stay within this limit. One lamp fills the same index in all
    /// four arrays. In lightRangeCone, x is the range, which must be above zero because the
    /// distance is divided by it, and y is the cosine of the cone's edge; a y of -1.5 or less,
    /// which no cosine can reach, means a lamp without a cone.
    /// </summary>
    public const int MaxLights = 8;

    // Kinds the renderer draws on its own, after the engine's surface kinds.
    public const int KindTerrain = 20;
    /// <summary>
    /// Fragment tests for this as a literal 21, and only inside its SIMPLE block, so the blob must
    /// be drawn with a family that defines SIMPLE. The quad's UVs have to run from 0 to 1, because
    /// the oval is measured from their middle: up to radius 0.4 the alpha is 0.75, at 0.7 it is
    /// 0.375, and from 1.0 outwards, corners included, it is 0. Texture and tint have no effect on
    /// the result. The colour is plain black, so the darkening comes from alpha blending, and fog
    /// lowers the alpha rather than tinting the blob, which lets it vanish with distance.
    /// </summary>
    public const int KindBlob = 21;
    /// <summary>
    /// Also a literal in Fragment's SIMPLE block, as 22. It adds the emissive colour to the tinted
    /// texture, mixes in fog and returns, so sun, lamps, shadows and the highlight roll-off do not
    /// touch it. With a base of 0.4, an emissive of 0.2, a fog colour of 0.8 and half fog, a
    /// channel comes out at 0.7. The base alpha is kept. SIMPLE leaves out the whole lighting
    /// section that follows, so a new kind for that family needs its own branch that writes
    /// finalColor; otherwise its pixels have no defined colour.
    /// </summary>
    public const int KindUnlit = 22;

    /// <summary>The source with the family's switch turned on: only that family's code is compiled in.</summary>
    public static string For(string source, string family) => source.Replace("//DEFINES", family, StringComparison.Ordinal);

    public static readonly string Vertex = ShaderSource.Load("lit.vert.glsl");

    public static readonly string Fragment = ShaderSource.Load("lit.frag.glsl");

    /// <summary>Depth only, for the shadow pass.</summary>
    public static readonly string DepthVertex = ShaderSource.Load("depth.vert.glsl");

    public static readonly string DepthFragment = ShaderSource.Load("depth.frag.glsl");

    /// <summary>
    /// The sky's rectangle, given in window pixels, put at the far plane: drawn after the solid
    /// surfaces, it only shades the pixels they left empty.
    /// </summary>
    public static readonly string SkyVertex = ShaderSource.Load("sky.vert.glsl");

    /// <summary>The sky behind everything: a gradient from the zenith to a hazy horizon, the sun's glow, a darker ground below.</summary>
    public static readonly string SkyFragment = ShaderSource.Load("sky.frag.glsl");

    /// <summary>Edge smoothing over the finished picture (a small FXAA), for windows without multisampling.</summary>
    public static readonly string FxaaFragment = ShaderSource.Load("fxaa.frag.glsl");
}
