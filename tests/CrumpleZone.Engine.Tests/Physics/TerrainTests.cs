/*
 * Checks terrain data by writing patches of layer weights and heights and reading them back,
 * directly and through raycasts. Both kinds of array are indexed row first, then column, while the
 * offsets passed to the calls are column first. Heights are fractions of the terrain's Y size.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Physics;
using CrumpleZone.Engine.Rendering;

namespace CrumpleZone.Engine.Tests.Physics;

public sealed class TerrainTests : PhysicsTest
{
    [Fact]
    public void Alpha_maps_read_back_what_was_written_and_leave_the_rest_alone()
    {
        var data = new TerrainData { AlphamapResolution = 8 };
        data.SetAlphamapLayerCount(3);
        // Two rows by three columns by three layers; the unequal sides expose swapped axes.
        var patch = new float[2, 3, 3];
        for (int r = 0; r < 2; r++)
        {
            for (int c = 0; c < 3; c++)
            {
                patch[r, c, 0] = 0.1f * r;
                patch[r, c, 1] = 0.2f * c;
                // The weights of a cell add up to 1, for example 0.1 + 0.4 + 0.5 at row 1, column
                // 2.
                patch[r, c, 2] = 1f - (0.1f * r) - (0.2f * c);
            }
        }

        data.SetAlphamaps(4, 1, patch);
        var back = data.GetAlphamaps(4, 1, 3, 2);
        var around = data.GetAlphamaps(0, 0, 8, 8);

        Assert.Equal(patch, back);
        Assert.Equal(8, data.AlphamapWidth);
        Assert.Equal(8, data.AlphamapHeight);
        Assert.Equal(3, data.AlphamapLayers);
        // Patch row 1, column 2 lands at row 1 + 1, column 4 + 2.
        Assert.Equal(0.2f * 2, around[2, 6, 1]);
        Assert.Equal(1f, around[0, 0, 0]);
        // The cell just left of the patch keeps full weight on layer 0.
        Assert.Equal(1f, around[1, 3, 0]);
        // Two layers are refused because the data has three.
        Assert.Throws<ArgumentException>(() => data.SetAlphamaps(0, 0, new float[1, 1, 2]));
    }

    [Fact]
    public void The_collider_follows_the_height_grid_and_its_changes()
    {
        var data = new TerrainData { HeightmapResolution = 33, Size = new Vector3(64f, 10f, 64f) };
        var heights = new float[33, 33];
        for (int z = 0; z < 33; z++)
        {
            for (int x = 0; x < 33; x++)
            {
                // 0.2 of the 10 m height gives a surface at 2 m.
                heights[z, x] = 0.2f;
            }
        }

        data.SetHeights(0, 0, heights);
        var obj = new SceneObject("terrain");
        obj.Transform.Position = new Vector3(-32f, 0f, -32f);
        var terrain = obj.AddComponent<Terrain>();
        terrain.TerrainData = data;
        obj.AddComponent<TerrainCollider>();

        Assert.Contains(terrain, Terrain.ActiveTerrains);
        Assert.Equal(2f, terrain.SampleHeight(new Vector3(3f, 0f, 3f)), 3);
        Assert.True(PhysicsQueries.Raycast(new Vector3(3f, 5f, 3f), -Vector3.UnitY, out var hit, 10f, LayerMask.All));
        Assert.Equal(2f, hit.Point.Y, 2);

        // Raises the one sample at the terrain's corner to 5 m.
        data.SetHeights(0, 0, new float[,] { { 0.5f } });
        RunSteps(1);

        // Samples are 2 m apart, so 1 cm in from the corner the slope has dropped by 3 cm at most.
        Assert.True(PhysicsQueries.Raycast(new Vector3(-32f + 0.01f, 9f, -32f + 0.01f), -Vector3.UnitY, out hit, 10f, LayerMask.All));
        Assert.InRange(hit.Point.Y, 4.8f, 5.01f);

        obj.SetActive(false);
        Assert.DoesNotContain(terrain, Terrain.ActiveTerrains);
    }
}
