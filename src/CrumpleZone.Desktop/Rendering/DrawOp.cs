using System.Numerics;
using Raylib_cs;

namespace CrumpleZone.Desktop.Rendering;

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
