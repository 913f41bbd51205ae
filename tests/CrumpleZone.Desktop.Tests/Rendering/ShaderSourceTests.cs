using CrumpleZone.Desktop.Rendering;

namespace CrumpleZone.Desktop.Tests.Rendering;

public sealed class ShaderSourceTests
{
    // A file saved with a byte-order mark, or with anything before its #version line, fails to
    // compile on strict drivers while it works on others.
    [Fact]
    public void Every_shader_file_is_built_in_and_starts_with_its_version_line()
    {
        var names = ShaderSource.Names().ToList();

        Assert.Equal(11, names.Count);
        Assert.All(names, name => Assert.StartsWith("#version 330\n", ShaderSource.Load(name), StringComparison.Ordinal));
        Assert.Contains("\n//DEFINES\n", LitShaderSource.Fragment, StringComparison.Ordinal);
        Assert.Contains("\n//DEFINES\n", LitShaderSource.Vertex, StringComparison.Ordinal);
    }

    [Fact]
    public void A_shader_missing_from_the_build_is_named_in_the_error()
    {
        var e = Assert.Throws<InvalidOperationException>(() => ShaderSource.Load("nope.frag.glsl"));
        Assert.Contains("Rendering/Shaders/nope.frag.glsl", e.Message, StringComparison.Ordinal);
    }
}
