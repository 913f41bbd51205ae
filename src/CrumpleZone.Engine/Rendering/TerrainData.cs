using System.Numerics;

namespace CrumpleZone.Engine.Rendering;

/// <summary>
/// A terrain's shape and paint: a square height grid (heights 0..1 of <see cref="Size"/>.Y) and an
/// alpha map of layer weights. Both grids are indexed [row (z), column (x)].
/// </summary>
public sealed class TerrainData
{
    private float[,] _heights = new float[33, 33];
    private float[,,] _alphamaps = new float[16, 16, 1];

    /// <summary>Grows by one whenever heights or size change, so colliders know to rebuild.</summary>
    public int HeightsVersion { get; private set; }

    /// <summary>Vertices per side of the height grid.</summary>
    public int HeightmapResolution
    {
        get => _heights.GetLength(0);
        set
        {
            int r = Math.Clamp(value, 2, 4097);
            _heights = new float[r, r];
            HeightsVersion++;
        }
    }

    /// <summary>Width (x), greatest height (y) and length (z) in metres.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            HeightsVersion++;
        }
    }

    private Vector3 _size = new(100f, 20f, 100f);

    /// <summary>Alpha map samples along X.</summary>
    public int AlphamapWidth => _alphamaps.GetLength(1);

    /// <summary>Alpha map samples along Z.</summary>
    public int AlphamapHeight => _alphamaps.GetLength(0);

    /// <summary>How many paint layers the alpha map blends, at least 1.</summary>
    public int AlphamapLayers => _alphamaps.GetLength(2);

    /// <summary>Samples per side of the alpha map; setting it clears the paint.</summary>
    public int AlphamapResolution
    {
        get => _alphamaps.GetLength(0);
        set => _alphamaps = new float[Math.Max(1, value), Math.Max(1, value), AlphamapLayers];
    }

    /// <summary>Sets the number of paint layers (clears the paint; layer 0 gets full weight).</summary>
    public void SetAlphamapLayerCount(int layers)
    {
        int res = AlphamapResolution;
        _alphamaps = new float[res, res, Math.Max(1, layers)];
        for (int y = 0; y < res; y++)
        {
            for (int x = 0; x < res; x++)
            {
                _alphamaps[y, x, 0] = 1f;
            }
        }
    }

    /// <summary>Height 0..1 at grid column x, row y.</summary>
    public float GetHeight(int x, int y) => _heights[Math.Clamp(y, 0, HeightmapResolution - 1), Math.Clamp(x, 0, HeightmapResolution - 1)];

    /// <summary>A copy of a block of heights, [row, column].</summary>
    public float[,] GetHeights(int xBase, int yBase, int width, int height)
    {
        var block = new float[height, width];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                block[y, x] = _heights[yBase + y, xBase + x];
            }
        }

        return block;
    }

    /// <summary>Writes a block of heights, [row, column], each clamped to 0..1.</summary>
    public void SetHeights(int xBase, int yBase, float[,] heights)
    {
        for (int y = 0; y < heights.GetLength(0); y++)
        {
            for (int x = 0; x < heights.GetLength(1); x++)
            {
                _heights[yBase + y, xBase + x] = Math.Clamp(heights[y, x], 0f, 1f);
            }
        }

        HeightsVersion++;
    }

    /// <summary>World height above the terrain's origin at normalised coordinates u (x) and v (z), bilinear.</summary>
    public float GetInterpolatedHeight(float u, float v)
    {
        int last = HeightmapResolution - 1;
        float fx = Math.Clamp(u, 0f, 1f) * last;
        float fy = Math.Clamp(v, 0f, 1f) * last;
        int x0 = Math.Min((int)fx, last - 1), y0 = Math.Min((int)fy, last - 1);
        float tx = fx - x0, ty = fy - y0;
        float h0 = float.Lerp(_heights[y0, x0], _heights[y0, x0 + 1], tx);
        float h1 = float.Lerp(_heights[y0 + 1, x0], _heights[y0 + 1, x0 + 1], tx);
        return float.Lerp(h0, h1, ty) * _size.Y;
    }

    /// <summary>A copy of a block of layer weights, [row, column, layer].</summary>
    public float[,,] GetAlphamaps(int x, int y, int width, int height)
    {
        int layers = AlphamapLayers;
        var block = new float[height, width, layers];
        for (int r = 0; r < height; r++)
        {
            for (int c = 0; c < width; c++)
            {
                for (int l = 0; l < layers; l++)
                {
                    block[r, c, l] = _alphamaps[y + r, x + c, l];
                }
            }
        }

        return block;
    }

    /// <summary>Writes a block of layer weights, [row, column, layer]; its layer count must match.</summary>
    public void SetAlphamaps(int x, int y, float[,,] map)
    {
        if (map.GetLength(2) != AlphamapLayers)
        {
            throw new ArgumentException($"The map has {map.GetLength(2)} layers; the terrain has {AlphamapLayers}.", nameof(map));
        }

        for (int r = 0; r < map.GetLength(0); r++)
        {
            for (int c = 0; c < map.GetLength(1); c++)
            {
                for (int l = 0; l < map.GetLength(2); l++)
                {
                    _alphamaps[y + r, x + c, l] = map[r, c, l];
                }
            }
        }
    }
}
