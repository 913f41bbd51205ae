/*
 * Checks that layers decide which colliders touch, and that layer names and numbers translate both
 * ways. The contact test drops a crate on the ground and tells from its height whether it landed
 * or fell through. The name test relies on the base class restoring the built-in names first,
 * because it expects "Vehicle" to be unknown until it defines it.
 */
using System.Numerics;
using CrumpleZone.Engine.Physics;

namespace CrumpleZone.Engine.Tests.Physics;

public sealed class LayerTests : PhysicsTest
{
    private const int Props = 8;
    private const int Floor = 9;

    /// <summary>
    /// An exclusion on one side is enough to stop the contact, so both colliders need not agree.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0.5f)]
    [InlineData(true, false, -5f)]
    [InlineData(false, true, -5f)]
    public void An_excluded_layer_on_either_side_stops_contact(bool fallerExcludes, bool groundExcludes, float expectedHeight)
    {
        var ground = Ground(Floor);
        var crate = Box("crate", new Vector3(0f, 1f, 0f), Vector3.One, mass: 5f, layer: Props);
        var crateCollider = crate.GetComponent<BoxCollider>()!;
        if (fallerExcludes)
        {
            crateCollider.ExcludeLayers = LayerMask.FromLayer(Floor);
        }

        if (groundExcludes)
        {
            ground.ExcludeLayers = LayerMask.FromLayer(Props);
        }

        // Free fall for 1.5 s covers about 11 m, so a crate that meets no ground is far below -5
        // by then.
        RunSeconds(1.5f);

        // The sign of the expected height picks the check: positive means the unit crate rests
        // with its centre at 0.5, negative means it must have dropped below that height.
        if (expectedHeight > 0f)
        {
            Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        }
        else
        {
            Assert.True(crate.Transform.Position.Y < expectedHeight, $"the crate should fall through, at {crate.Transform.Position.Y}");
        }
    }

    [Fact]
    public void Layer_names_map_both_ways_and_an_undefined_name_is_minus_one()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(4, LayerMask.NameToLayer("Water"));
        Assert.Equal(-1, LayerMask.NameToLayer("Vehicle"));
        Assert.Equal(-1, LayerMask.NameToLayer(""));
        // An unknown name adds no bit to the mask, in contrast to the -1 that NameToLayer returns.
        Assert.Equal(0, LayerMask.GetMask("Vehicle").Value);

        Layers.SetName(Props, "Vehicle");

        Assert.Equal(Props, LayerMask.NameToLayer("Vehicle"));
        Assert.Equal("Vehicle", LayerMask.LayerToName(Props));
        // Layers 8 and 4 give 256 + 16 = 272; "Nope" is skipped.
        Assert.Equal((1 << Props) | (1 << 4), LayerMask.GetMask("Vehicle", "Water", "Nope").Value);
        Assert.True(LayerMask.GetMask("Vehicle").Contains(Props));
        Assert.False(LayerMask.GetMask("Vehicle").Contains(4));
        Assert.Equal("", LayerMask.LayerToName(30));
    }
}
