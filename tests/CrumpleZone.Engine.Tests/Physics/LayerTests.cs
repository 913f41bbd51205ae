/*
 * Checks what may touch what, by layer masks on colliders and by one body being told to pass
 * through another, and also air drag and the table of layer names. The contact tests drop a crate,
 * let the world run, and judge by the height at which it ends up.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Physics;

namespace CrumpleZone.Engine.Tests.Physics;

public sealed class LayerTests : PhysicsTest
{
    private const int Props = 8;
    private const int Floor = 9;

    /// <summary>
    /// A positive height means the crate rests with its centre there; a negative one is a limit it
    /// must have fallen below. Free fall for 1.5 s at 9.81 m/s² is about 11 m, well past -5.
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

        RunSeconds(1.5f);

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
    public void A_body_that_passes_through_another_falls_through_it_unreported_and_lands_on_it_once_let_go()
    {
        // A crate dropped into another that stands on the ground, on the same layer.
        Ground();
        var below = Box("below", new Vector3(0f, 0.5f, 0f), Vector3.One, mass: 50f);
        // The crate's underside starts at 0.95, already 0.05 m inside the lower box. Passing
        // through, it comes to rest on the ground with its centre at 0.25.
        var crate = Box("crate", new Vector3(0f, 1.2f, 0f), new Vector3(0.5f, 0.5f, 0.5f), mass: 5f);
        var log = crate.SceneObject.AddComponent<CollisionRecorder>();
        crate.PassesThrough = below;

        RunSeconds(0.5f);

        Assert.InRange(crate.Transform.Position.Y, 0.2f, 0.3f);
        Assert.DoesNotContain(log.Collisions, c => c.SceneObject!.Name == "below");
        Assert.InRange(below.Transform.Position.Y, 0.49f, 0.51f);

        // Let go and dropped again, it lands on the other one.
        crate.PassesThrough = null;
        // Lifted clear before contact resumes, so it lands on top at 1 + 0.25 = 1.25.
        crate.Transform.Position = new Vector3(0f, 2f, 0f);
        RunSeconds(1f);
        Assert.InRange(crate.Transform.Position.Y, 1.2f, 1.3f);
        Assert.Contains(log.Collisions, c => c.SceneObject!.Name == "below");
    }

    [Fact]
    public void Air_drag_slows_a_body_by_the_square_of_its_speed()
    {
        // v' = -(c / m) v^2 gives v(t) = v0 / (1 + (c / m) v0 t): from 30 m/s with c / m = 0.05
        // that is 10 m/s after 1.33 s. Without gravity or anything else to slow it.
        var ball = Box("ball", Vector3.Zero, new Vector3(0.4f), mass: 4f);
        ball.UseGravity = false;
        ball.AngularDrag = 0f;
        // Divided by the mass of 4 this gives the 0.05 used above: 30 / (1 + 0.05 * 30 * 4 / 3) =
        // 10.
        ball.AirDrag = 0.2f;
        ball.Velocity = new Vector3(0f, 0f, 30f);

        RunSeconds(4f / 3f);

        Assert.Equal(10f, ball.Velocity.Z, 0.3f);
        Assert.Equal(Vector3.Zero, ball.Velocity with { Z = 0f });
    }

    [Fact]
    public void Layer_names_map_both_ways_and_an_undefined_name_is_minus_one()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(4, LayerMask.NameToLayer("Water"));
        Assert.Equal(-1, LayerMask.NameToLayer("Vehicle"));
        Assert.Equal(-1, LayerMask.NameToLayer(""));
        // An unknown name adds no bit to the mask, although its lookup gives -1.
        Assert.Equal(0, LayerMask.GetMask("Vehicle").Value);

        // The lookups above need the name still undefined, so this has to come after them.
        Layers.SetName(Props, "Vehicle");

        Assert.Equal(Props, LayerMask.NameToLayer("Vehicle"));
        Assert.Equal("Vehicle", LayerMask.LayerToName(Props));
        // Bits 8 and 4 make 256 + 16 = 272, and "Nope" is passed over.
        Assert.Equal((1 << Props) | (1 << 4), LayerMask.GetMask("Vehicle", "Water", "Nope").Value);
        Assert.True(LayerMask.GetMask("Vehicle").Contains(Props));
        Assert.False(LayerMask.GetMask("Vehicle").Contains(4));
        Assert.Equal("", LayerMask.LayerToName(30));
    }
}
