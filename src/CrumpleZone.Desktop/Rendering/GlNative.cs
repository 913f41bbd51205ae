/*
 * Binds a handful of OpenGL entry points directly, with the constants their callers pass. The
 * calls act on the GL context current on the calling thread, so the window must exist first. They
 * change the same state raylib uses without raylib knowing, so whoever switches something on here
 * must switch it off again, as Gpu does with the polygon offset. The two query methods wrap
 * private or raw calls and turn a missing library into an empty answer.
 */
using System.Runtime.InteropServices;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>The few OpenGL calls raylib does not wrap: depth-compare sampling for the shadow map, polygon offset, the sample count, copying depth between framebuffers.</summary>
internal static partial class GlNative
{
    public const int Texture2D = 0x0DE1;
    public const int TextureCompareMode = 0x884C;
    public const int TextureCompareFunc = 0x884D;
    /// <summary>
    /// With this compare mode and Lequal, a shadow sampler returns the test's result instead of the
    /// depth: reference 0.4 against stored 0.5 passes and gives 1.
    /// </summary>
    public const int CompareRefToTexture = 0x884E;
    public const int Lequal = 0x0203;
    public const int TextureMinFilter = 0x2801;
    public const int TextureMagFilter = 0x2800;
    public const int Linear = 0x2601;
    public const int TextureWrapS = 0x2802;
    public const int TextureWrapT = 0x2803;
    public const int ClampToEdge = 0x812F;
    public const int PolygonOffsetFill = 0x8037;
    public const int Samples = 0x80A9;
    public const int Renderer = 0x1F01;

    /// <summary>
    /// Resolved at the first call, not at start-up, so a missing library shows up as
    /// DllNotFoundException there.
    /// </summary>
    private const string Lib = "libGL.so.1";

    [LibraryImport(Lib, EntryPoint = "glBindTexture")]
    public static partial void BindTexture(int target, uint texture);

    /// <summary>
    /// Changes the texture currently bound to the target, so BindTexture comes first.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glTexParameteri")]
    public static partial void TexParameteri(int target, int name, int value);

    /// <summary>
    /// Only sets the amounts; they take effect while PolygonOffsetFill is enabled.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glPolygonOffset")]
    public static partial void PolygonOffset(float factor, float units);

    [LibraryImport(Lib, EntryPoint = "glEnable")]
    public static partial void Enable(int cap);

    [LibraryImport(Lib, EntryPoint = "glDisable")]
    public static partial void Disable(int cap);

    [LibraryImport(Lib, EntryPoint = "glBindFramebuffer")]
    public static partial void BindFramebuffer(int target, uint framebuffer);

    [LibraryImport(Lib, EntryPoint = "glBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask, int filter);

    /// <summary>
    /// Returned as a raw pointer because GL owns the string: marshalling it as a string would try
    /// to free it.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "glGetString")]
    private static partial IntPtr GetString(int name);

    /// <summary>The GL renderer's name ("llvmpipe (LLVM 19.1.7, 256 bits)", a card's model), or "" when it cannot be read.</summary>
    public static string RendererName()
    {
        try
        {
            // A null pointer, as when no context is current, becomes "".
            return System.Runtime.InteropServices.Marshal.PtrToStringAnsi(GetString(Renderer)) ?? "";
        }
        catch (DllNotFoundException)
        {
            return "";
        }
    }

    [LibraryImport(Lib, EntryPoint = "glGetIntegerv")]
    public static unsafe partial void GetIntegerv(int name, int* value);

    /// <summary>Samples per pixel of the window's framebuffer (0 or 1 when it has no multisampling).</summary>
    public static unsafe int FramebufferSamples()
    {
        // Stays 0 if GL writes nothing. The query reads the framebuffer bound at the time, so the
        // window's must be bound.
        int samples = 0;
        try
        {
            GetIntegerv(Samples, &samples);
        }
        catch (DllNotFoundException)
        {
            return 0;
        }

        return samples;
    }
}
