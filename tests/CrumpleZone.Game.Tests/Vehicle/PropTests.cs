/*
 * Checks that a prop moves to the prop layer, that colliders under it ignore vehicle wheels, and
 * that it rests asleep until struck. The prop component does its set-up as soon as it is added, so
 * several tests assert without running a frame, and settings or existing masks must be in place
 * before that. Crate and Floor build the shared scene pieces; the physics tests then step the loop
 * at 0.02 s.
 */
using CrumpleZone.Game.Content;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Vehicle;

public sealed class PropTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly KitTestLoop _kit = new();

    public PropTests()
    {
        // The layers must be registered before a prop is added, because the prop component looks
        // its layers up by name.
        GameLayers.Register();
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// An exclusion mask has one bit per layer, so the layer's index is turned into a bit before it
    /// is compared.
    /// </summary>
    private static int WheelBit => 1 << GameLayers.WheelCollider;

    /// <summary>A crate with a collider of its own and one on an inactive child, resting on a floor.</summary>
    private static (SceneObject Prop, BoxCollider Own, BoxCollider Hidden) Crate(Vector3 position)
    {
        var o = new SceneObject("Crate");
        o.Transform.Position = position;
        var own = o.AddComponent<BoxCollider>();
        var child = new SceneObject("Inactive Part");
        child.Transform.SetParent(o.Transform, false);
        var hidden = child.AddComponent<BoxCollider>();
        // The child is switched off before the prop component is added, so its collider is reached
        // only if the search includes inactive objects.
        child.SetActive(false);
        o.AddComponent<PhysicsBody>().Mass = 40f;
        o.AddComponent<Zelvo_Prop>();
        return (o, own, hidden);
    }

    private static void Floor()
    {
        var floor = new SceneObject("Floor");
        var box = floor.AddComponent<BoxCollider>();
        // A centre at -0.5 with a height of 1 puts the floor's top at y = 0, where a one-metre
        // crate centred at 0.5 rests.
        box.Center = new Vector3(0f, -0.5f, 0f);
        box.Size = new Vector3(100f, 1f, 100f);
    }

    [Fact]
    public void A_prop_goes_on_the_prop_layer_and_every_collider_below_it_leaves_out_the_wheel_layer()
    {
        var (prop, own, hidden) = Crate(new Vector3(0f, 0.5f, 0f));

        Assert.Equal(GameLayers.Prop, prop.Layer);
        // Only the root changes layer; the child keeps layer 0 and still gets the wheel exclusion.
        Assert.Equal(0, hidden.SceneObject.Layer);
        Assert.Equal(WheelBit, own.ExcludeLayers.Value);
        Assert.Equal(WheelBit, hidden.ExcludeLayers.Value);
    }

    [Fact]
    public void An_undefined_wheel_layer_name_sets_bit_31_and_keeps_the_bits_already_there()
    {
        // C# uses only the low five bits of an int shift count, so 1 << -1 equals 1 << 31; that is
        // the bit an unknown layer's index of -1 ends up setting. Bit 3 was set beforehand and
        // must survive, which shows that the mask is added to and not replaced.
        _kit.Settings.wheelColliderLayer = "No Such Layer";
        var o = new SceneObject("Cone");
        var c = o.AddComponent<BoxCollider>();
        c.ExcludeLayers = new LayerMask(1 << 3);
        o.AddComponent<Zelvo_Prop>();

        Assert.Equal((1 << 3) | (1 << 31), c.ExcludeLayers.Value);
    }

    [Theory]
    [InlineData(false, "Zelvo_Prop")]
    [InlineData(true, "")]
    [InlineData(true, "No Such Layer")]
    public void Without_the_set_layers_switch_or_a_known_prop_layer_the_prop_keeps_its_layer(bool setLayers, string propLayer)
    {
        _kit.Settings.setLayers = setLayers;
        _kit.Settings.propLayer = propLayer;
        // Starting on layer 3 rather than the default 0 means that a prop wrongly put back to 0
        // would fail as well.
        var o = new SceneObject("Sign") { Layer = 3 };
        o.AddComponent<Zelvo_Prop>();

        Assert.Equal(3, o.Layer);
    }

    [Fact]
    public void Editor_reset_sets_the_layer_and_the_exclusion_again()
    {
        var (prop, own, _) = Crate(Vector3.Zero);
        // Both results of the set-up are undone by hand, so only AuthoringReset can bring them
        // back.
        prop.Layer = 0;
        own.ExcludeLayers = LayerMask.None;

        prop.GetComponent<Zelvo_Prop>()!.AuthoringReset();
        Assert.Equal(GameLayers.Prop, prop.Layer);
        Assert.Equal(WheelBit, own.ExcludeLayers.Value);
    }

    [Fact]
    public void A_prop_sleeps_until_something_hits_it_then_flies()
    {
        Floor();
        var (prop, _, _) = Crate(new Vector3(0f, 0.5f, 0f));
        var body = prop.GetComponent<PhysicsBody>()!;
        // The physics engine puts a body to sleep at the start of its next step.
        _kit.Loop.RunFrames(2, Dt);
        Assert.True(body.IsSleeping);
        _kit.Loop.RunSeconds(0.5f, Dt);
        Assert.True(body.IsSleeping);

        var ball = new SceneObject("Ball");
        // The ball's front starts at x = -2.6 and the crate's near face is at -0.5. At 12 m/s the
        // 2.1 m gap closes in about 0.18 s, which leaves over 0.3 s of the run for the crate to be
        // pushed past x = 1. Without gravity the ball flies level at the crate's mid-height.
        ball.Transform.Position = new Vector3(-3f, 0.5f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.4f;
        var ballBody = ball.AddComponent<PhysicsBody>();
        ballBody.Mass = 200f;
        ballBody.UseGravity = false;
        ballBody.Velocity = new Vector3(12f, 0f, 0f);
        _kit.Loop.RunSeconds(0.5f, Dt);

        Assert.False(body.IsSleeping);
        Assert.True(prop.Transform.Position.X > 1f, $"crate at {prop.Transform.Position}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_vehicle_wheel_rolls_through_a_prop_instead_of_standing_on_it(bool isProp)
    {
        Floor();
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0f, 0.5f, 0f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<PhysicsBody>().Mass = 40f;
        // This component is the only difference between the two cases; the plain crate shows that
        // the wheel would otherwise stand on it.
        if (isProp)
        {
            crate.AddComponent<Zelvo_Prop>();
        }

        var holder = new SceneObject("Holder");
        holder.Transform.Position = new Vector3(0f, 1.4f, 0f);
        var body = holder.AddComponent<PhysicsBody>();
        body.UseGravity = false;
        // The great mass and the lack of gravity keep the mount almost still when the suspension
        // pushes back, so the distances below it hold.
        body.Mass = 100_000f;
        var wheelObject = new SceneObject("Wheel");
        wheelObject.Transform.SetParent(holder.Transform, false);
        var wheel = wheelObject.AddComponent<WheelCollider>();
        wheel.Radius = 0.35f;
        // Travel plus radius gives a reach of 0.3 + 0.35 = 0.65 m below the mount.
        wheel.SuspensionDistance = 0.3f;
        wheelObject.AddComponent<Zelvo_WheelCollider>();
        _kit.Loop.RunSeconds(0.2f, Dt);

        // The crate's top is 0.4 m under the mount, within reach; the floor, 1.4 m down, is not.
        Assert.Equal(GameLayers.WheelCollider, wheelObject.Layer);
        // With the prop component the crate is left out and the floor is too far away, so the
        // wheel finds no ground at all.
        Assert.Equal(!isProp, wheel.GetGroundHit(out _));
    }
}
