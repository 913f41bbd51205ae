using System.Reflection;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// The GLSL of the renderer's shaders, kept as <c>.glsl</c> files in Rendering/Shaders and built into
/// the program, so a shader can be read and edited as a shader and no file beside the program can go
/// missing. Each class that compiles one reads its text once, into a static field.
/// </summary>
internal static class ShaderSource
{
    private const string Prefix = "CrumpleZone.Shaders.";

    /// <summary>The text of the shader file <paramref name="fileName"/> (say "lit.frag.glsl").</summary>
    /// <exception cref="InvalidOperationException">The program was built without that file.</exception>
    public static string Load(string fileName)
    {
        using var stream = typeof(ShaderSource).Assembly.GetManifestResourceStream(Prefix + fileName)
            ?? throw new InvalidOperationException($"The shader {fileName} is not built into the program (Rendering/Shaders/{fileName}).");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The names of every shader file built into the program.</summary>
    public static IEnumerable<string> Names()
    {
        foreach (string name in typeof(ShaderSource).Assembly.GetManifestResourceNames())
        {
            if (name.StartsWith(Prefix, StringComparison.Ordinal))
            {
                yield return name[Prefix.Length..];
            }
        }
    }
}
