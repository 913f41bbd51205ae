using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// Every raylib call of one drawn frame, in order, with the values it was given: the meshes with
/// their materials' maps as they stood at the call, the uniforms, the passes' framebuffers and
/// states, the sky's quad and the UI. The render benchmark replays it in a bare raylib loop, so
/// that the same frame is drawn with none of the renderer's own work around it.
/// </summary>
internal sealed class DrawRecording
{
    public readonly List<DrawOp> Ops = new();

    /// <summary>Uniform values, as raw 32-bit words; an op holds where its own start and how many it has.</summary>
    public readonly List<float> Words = new();

    internal unsafe void Add(DrawOp op, void* words, int wordCount)
    {
        if (words is not null)
        {
            op.Data = Words.Count;
            foreach (float w in new ReadOnlySpan<float>(words, wordCount))
            {
                Words.Add(w);
            }
        }

        Ops.Add(op);
    }

    /// <summary>Draws the recorded frame again, call by call (inside the window's drawing).</summary>
    public unsafe void Replay()
    {
        var words = CollectionsMarshal.AsSpan(Words);
        fixed (float* w = words)
        {
            foreach (ref readonly var op in CollectionsMarshal.AsSpan(Ops))
            {
                Gpu.Execute(op, op.Code == DrawOpCode.Uniform ? w + op.Data : null);
            }
        }
    }
}

internal enum DrawOpCode : byte
{
    Mesh,
    Uniform,
    UniformMatrix,
    Flush,
    DepthMask,
    DepthTest,
    BackfaceCulling,
    CullFace,
    BlendMode,
    BeginBlend,
    EndBlend,
    ColorBlend,
    PolygonOffset,
    Clear,
    BeginCamera,
    EndCamera,
    BindFramebuffer,
    UnbindFramebuffer,
    Blit,
    ClearBuffers,
    BeginShader,
    EndShader,
    BeginTexture,
    EndTexture,
    TextureRec,
    Rectangle,
    RectangleRec,
    RectanglePro,
    RectangleRounded,
    CircleSector,
    BeginScissor,
    EndScissor,
    Text,
}

/// <summary>One recorded call; which fields it uses depends on <see cref="Code"/>.</summary>
internal struct DrawOp
{
    public DrawOpCode Code;
    public Raylib_cs.Mesh Mesh;
    public Material Material;

    // The maps a lit material's draw reads (its texture and colour, the detail pattern, the shadow map), as they were at the call.
    public MaterialMap Map0, Map1, Map2;
    public Shader Shader;
    public RenderTexture2D Target;
    public Texture2D Texture;
    public Font Font;
    public string? Text;
    public Color Color;
    public Rectangle Rect;
    public Vector2 Point;
    public Matrix4x4 M0, M1;
    public int I0, I1, I2, I3;
    public float F0, F1, F2;

    // Where a uniform's words start in the recording, and how many values of its type it has.
    public int Data;
    public int Count;
}
