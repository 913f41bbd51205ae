using System.Runtime.InteropServices;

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
