/*
 * Puts lamps, their switches and the rig's bumper through knocks, switching and repair, and checks
 * the state they end in. Tests that need damage take a whole vehicle from DamageRig.Build, while
 * the pure switching tests hang lamps from Lamp on a bare Zelvo_Lights. Calls change the inputs,
 * and the lamps' output is read only after Frames has run; the bumper's loose and detached flags
 * are read straight after each call. Each test builds its own objects, so none depends on another
 * having run.
 */
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Damage;

public sealed class LightsAndPartsTests : DamageTest
{
    /// <summary>
    /// The role and light source are set before the caller runs a frame, so the lamp's first update
    /// already sees both.
    /// </summary>
    private static Zelvo_Light Lamp(Zelvo_Lights owner, string name, Zelvo_Light.LightRole role)
    {
        var lamp = DamageRig.Child(owner.SceneObject, name, Vector3.Zero).AddComponent<Zelvo_Light>();
        lamp.role = role;
        lamp.lightSource = lamp.SceneObject.AddComponent<Light>();
        return lamp;
    }

    [Fact]
    public void Knocks_dim_a_lamp_break_it_past_its_threshold_and_repair_restores_it()
    {
        var rig = DamageRig.Build();
        var source = rig.Headlamp.lightSource = rig.Headlamp.SceneObject.AddComponent<Light>();
        rig.Lights.lowBeamHeadlights = true;
        // Thirty frames let the intensity settle before it becomes the baseline. With full above
        // 1.4, the dimmed range checked below, 0.1 to 0.7 × full, cannot be empty.
        Frames(30);
        float full = source.Intensity;
        Assert.True(full > 1.4f);

        rig.Headlamp.OnCollision(2f);
        Frames(30);
        Assert.False(rig.Headlamp.broken);
        Assert.True(source.Intensity < full * 0.7f && source.Intensity > 0.1f);

        // The same knock of 2 that only dimmed the lamp now breaks it, so damage has to add up
        // between knocks.
        rig.Headlamp.OnCollision(2f);
        Frames(2);
        Assert.True(rig.Headlamp.broken);
        Assert.Equal(0f, source.Intensity);

        // The low beam switch is still on, so the lamp must relight without being switched again.
        rig.Headlamp.Repair();
        Frames(30);
        Assert.False(rig.Headlamp.broken);
        Assert.Equal(full, source.Intensity, 2);
    }

    [Fact]
    public void Hazard_on_blinks_both_indicators_together_and_hazard_off_stops_them()
    {
        var owner = new SceneObject("Lights").AddComponent<Zelvo_Lights>();
        var left = Lamp(owner, "Left", Zelvo_Light.LightRole.IndicatorLeft);
        var right = Lamp(owner, "Right", Zelvo_Light.LightRole.IndicatorRight);
        var head = Lamp(owner, "Head", Zelvo_Light.LightRole.LowBeam);
        Frames(1);

        owner.HazardLightsOn();
        var seenLeft = new List<bool>();
        // Comparing on every frame catches indicators that drift apart even briefly; the samples
        // must hold both lit and dark, so a steady lamp fails too.
        for (int i = 0; i < 60; i++)
        {
            Frames(1);
            Assert.Equal(left.Target, right.Target);
            seenLeft.Add(left.Target > 0.5f);
        }

        Assert.Contains(true, seenLeft);
        Assert.Contains(false, seenLeft);
        Assert.Equal(0f, head.Target);
        Assert.True(owner.hazardLights);

        owner.HazardLightsOff();
        Frames(30);
        Assert.Equal(0f, left.Target);
        Assert.Equal(0f, right.Target);
        Assert.False(owner.hazardLights);
    }

    /// <summary>
    /// Zero rows pair a lamp with another lamp's switch, or with "none", which matches no case and
    /// leaves everything off.
    /// </summary>
    [Theory]
    [InlineData(Zelvo_Light.LightRole.LowBeam, "low", 1f)]
    [InlineData(Zelvo_Light.LightRole.HighBeam, "low", 0f)]
    [InlineData(Zelvo_Light.LightRole.HighBeam, "high", 1f)]
    [InlineData(Zelvo_Light.LightRole.Brake, "brake", 1f)]
    [InlineData(Zelvo_Light.LightRole.Brake, "none", 0f)]
    [InlineData(Zelvo_Light.LightRole.Reverse, "reverse", 1f)]
    [InlineData(Zelvo_Light.LightRole.IndicatorRight, "left", 0f)]
    [InlineData(Zelvo_Light.LightRole.IndicatorLeft, "left", 1f)]
    public void Each_switch_lights_its_own_lamps(Zelvo_Light.LightRole role, string switchedOn, float expected)
    {
        var owner = new SceneObject("Lights").AddComponent<Zelvo_Lights>();
        var lamp = Lamp(owner, "Lamp", role);
        Frames(1);
        switch (switchedOn)
        {
            case "low": owner.SetLowBeamHeadlights(true); break;
            case "high": owner.SetHighBeamHeadlights(true); break;
            case "brake": owner.SetBrakeLights(true); break;
            case "reverse": owner.SetReverseLights(true); break;
            case "left": owner.SetIndicatorLeft(true); break;
        }

        Frames(1);

        Assert.Equal(expected, lamp.Target);
    }

    [Fact]
    public void A_part_weakens_hangs_loose_swings_then_falls_off_and_repair_puts_it_back_at_its_pose()
    {
        var rig = DamageRig.Build();
        var part = rig.Bumper;
        // A turned rest pose exposes a repair that merely resets the rotation to identity.
        part.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f);
        Frames(1);
        Vector3 pose = part.Transform.LocalPosition;
        Quaternion rotation = part.Transform.LocalRotation;

        part.OnCollision(1f);
        Assert.False(part.loose);
        part.OnCollision(2f);
        Assert.True(part.loose);
        Assert.False(part.detached);
        // Hanging loose must change the local rotation while the parent stays the same.
        Frames(10);
        Assert.NotEqual(rotation, part.Transform.LocalRotation);
        Assert.Same(rig.Root.Transform, part.Transform.Parent);

        part.OnCollision(10f);
        Assert.True(part.detached);
        Assert.Null(part.Transform.Parent);
        Assert.NotNull(part.GetComponent<PhysicsBody>());

        // No frame runs before these checks, so the repair must reattach the part and remove its
        // physics body within the call.
        part.OnRepair();
        Assert.False(part.loose);
        Assert.False(part.detached);
        Assert.Equal(100f, part.strength);
        Assert.Same(rig.Root.Transform, part.Transform.Parent);
        Assert.Equal(pose, part.Transform.LocalPosition);
        Assert.Equal(rotation, part.Transform.LocalRotation);
        Assert.Null(part.GetComponent<PhysicsBody>());
    }
}
