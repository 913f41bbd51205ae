using System.Globalization;
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Game.HeatMaps;
using Raylib_cs;
using EngineMesh = CrumpleZone.Engine.Rendering.Mesh;
using MeshFilter = CrumpleZone.Engine.Rendering.MeshFilter;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// The heat map's way of drawing a car body: the coloured copy of its mesh from
/// <see cref="HeatMap.MeshFor"/>, with its own unlit vertex-colour shader lit only by a light at the
/// eye (so the dents keep their shape), and the legend of the scale in the corner.
/// </summary>
internal sealed unsafe class HeatMapDraw : IDisposable
{
    private const int LegendSteps = 32;

    private static readonly string VertexSource = ShaderSource.Load("heat-map.vert.glsl");

    private static readonly string FragmentSource = ShaderSource.Load("heat-map.frag.glsl");

    private readonly GpuMeshCache _meshes = new();
    private readonly Shader _shader;
    private readonly int _viewPos;
    private Material _material;
    private float _labelFor = float.NaN;
    private string _endLabel = "";

    public HeatMapDraw()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Whether bodies are drawn as the heat map this frame.</summary>
    public static bool Active => HeatMap.Enabled;

    public void BeginFrame(Vector3 eye) => Raylib.SetShaderValue(_shader, _viewPos, eye, ShaderUniformDataType.Vec3);

    /// <summary>Draws the filter's mesh as the heat map when it is a car body and returns the draw calls; 0 leaves it to the material path.</summary>
    public int TryDraw(MeshFilter? filter, Matrix4x4 transposed)
    {
        EngineMesh? heat = filter is null ? null : HeatMap.MeshFor(filter);
        if (heat is null)
        {
            return 0;
        }

        int calls = 0;
        foreach (var part in _meshes.Get(heat).Parts)
        {
            Raylib.DrawMesh(part.Mesh, _material, transposed);
            calls++;
        }

        return calls;
    }

    /// <summary>The scale bar with its ends labelled, bottom centre, clear of the corner panels; after the 3D pass.</summary>
    public void DrawLegend(int width, int height, FontSet? fonts)
    {
        _meshes.EndFrame();
        float maximum = HeatMap.LegendMaximum;
        if (maximum != _labelFor)
        {
            _labelFor = maximum;
            _endLabel = string.Format(CultureInfo.InvariantCulture, "{0:0} cm", maximum * 100f);
        }

        const int barWidth = 320, barHeight = 18, margin = 16;
        int x = (width - barWidth) / 2, y = height - margin - barHeight - 54;
        Raylib.DrawRectangle(x - 8, y - 30, barWidth + 16, barHeight + 78, new Color(0, 0, 0, 170));
        Text(fonts, "Damage heat map (F4)", x, y - 24, 20, Color.RayWhite, bold: true);
        int step = barWidth / LegendSteps;
        for (int i = 0; i < LegendSteps; i++)
        {
            var c = GpuMesh.ToColor(HeatMap.Scale((i + 0.5f) / LegendSteps));
            Raylib.DrawRectangle(x + (i * step), y, step + 1, barHeight, c);
        }

        Text(fonts, "untouched", x, y + barHeight + 6, 18, Color.RayWhite);
        int endWidth = fonts is null ? Raylib.MeasureText(_endLabel, 18) : (int)Raylib.MeasureTextEx(fonts.For(18f), _endLabel, 18f, 1f).X;
        Text(fonts, _endLabel, x + (step * LegendSteps) - endWidth, y + barHeight + 6, 18, Color.RayWhite);
        Text(fonts, "moved from its place", x, y + barHeight + 28, 16, new Color(200, 200, 200, 255));
    }

    // In the game's UI font when the window has it, so the legend reads like the rest of the screen.
    private static void Text(FontSet? fonts, string text, int x, int y, int size, Color color, bool bold = false)
    {
        if (fonts is null)
        {
            Raylib.DrawText(text, x, y, size, color);
            return;
        }

        Raylib.DrawTextEx(fonts.For(size, bold), text, new System.Numerics.Vector2(x, y), size, 1f, color);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        Raylib.UnloadShader(_shader);
        Raylib.MemFree(_material.Maps);
    }
}
