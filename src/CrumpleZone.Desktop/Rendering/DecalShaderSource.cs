namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// The GLSL of the decal pass: a receiving mesh is drawn again, and each fragment inside the
/// decal's box takes the decal's texture at its place in the box. Fragments outside the box, or
/// on faces turned away from the projection, are dropped.
/// </summary>
internal static class DecalShaderSource
{
    public static readonly string Vertex = ShaderSource.Load("decal.vert.glsl");

    public static readonly string Fragment = ShaderSource.Load("decal.frag.glsl");
}
