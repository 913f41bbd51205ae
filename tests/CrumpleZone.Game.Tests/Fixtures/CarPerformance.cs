using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Fixtures;

/// <summary>
/// A design's figures as a road test takes them, on flat ground with no one at the wheel but
/// these controllers: seconds from standing to 100 km/h at full throttle, the top speed flat out,
/// and the most sideways acceleration it holds on a skidpad of <see cref="SkidpadRadius"/> metres.
/// </summary>
internal static class CarPerformance
{
    /// <summary>The skidpad circle's radius, metres.</summary>
    public const float SkidpadRadius = 40f;

    private const float HundredKmh = 100f / 3.6f;
    private const float Step = 0.05f;

    /// <summary>One road test of a design's car, upgraded by <paramref name="upgrade"/> first.</summary>
    public readonly record struct Figures(float ZeroToHundred, float TopSpeedKmh, float LateralG);

    public static Figures Measure(VehicleDesignEntry design, Action<Zelvo_VehicleUpgrade_UpgradeManager>? upgrade = null)
    {
        var (zeroToHundred, top) = Sprint(design, upgrade);
        return new Figures(zeroToHundred, top * 3.6f, Skidpad(design, upgrade));
    }

    /// <summary>Every upgrade of <paramref name="kind"/> taken to the top, through the manager as the shop's button does.</summary>
    public static Action<Zelvo_VehicleUpgrade_UpgradeManager> Full(Zelvo_UpgradeClass kind) => upgrades =>
    {
        for (int i = 0; i < Zelvo_UpgradeLevel.MaximumLevel; i++)
        {
            switch (kind)
            {
                case Zelvo_UpgradeClass.Engine:
                    upgrades.UpgradeEngine();
                    break;
                case Zelvo_UpgradeClass.Handling:
                    upgrades.UpgradeHandling();
                    break;
                case Zelvo_UpgradeClass.Speed:
                    upgrades.UpgradeSpeed();
                    break;
                default:
                    upgrades.UpgradeBrake();
                    break;
            }
        }
    };

    // Full throttle from standing: the time to 100 km/h, and the top speed once it stops rising.
    private static (float Time, float Top) Sprint(VehicleDesignEntry design, Action<Zelvo_VehicleUpgrade_UpgradeManager>? upgrade)
    {
        using var rig = Rig(design, upgrade);
        float time = float.PositiveInfinity, top = 0f, topAt = 0f;
        for (float t = 0f; t < 120f; t += Step)
        {
            rig.Drive(Step, throttle: 1f);
            float speed = rig.ForwardSpeed;
            if (speed >= HundredKmh && float.IsPositiveInfinity(time))
            {
                time = t + Step;
            }

            if (speed > top + 0.02f)
            {
                top = speed;
                topAt = t;
            }
            else if (t - topAt > 6f)
            {
                break;
            }
        }

        return (time, top);
    }

    // Round a circle, the speed creeping up, steered to hold the line: the most sideways
    // acceleration (speed squared over the radius) held for a second while on the line.
    private static float Skidpad(VehicleDesignEntry design, Action<Zelvo_VehicleUpgrade_UpgradeManager>? upgrade)
    {
        using var rig = Rig(design, upgrade);
        var centre = rig.Position + new Vector3(SkidpadRadius, 0f, 0f);
        float wanted = 13f, best = 0f, held = 0f, heldSum = 0f;
        for (float t = 0f; t < 120f; t += Step)
        {
            var fromCentre = rig.Position - centre;
            fromCentre.Y = 0f;
            float off = fromCentre.Length() - SkidpadRadius;
            // Clockwise round the centre on the car's right: the tangent, and how far the heading is off it.
            var tangent = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fromCentre));
            var heading = rig.Car.Transform.Forward;
            heading.Y = 0f;
            heading = Vector3.Normalize(heading);
            float headingError = MathF.Atan2(Vector3.Cross(heading, tangent).Y, Vector3.Dot(heading, tangent));
            float steer = Math.Clamp((0.35f * off) + (1.5f * headingError) + 0.3f, -1f, 1f);

            float speed = rig.ForwardSpeed;
            float throttle = Math.Clamp((wanted - speed) * 0.6f, 0f, 1f);
            float brake = Math.Clamp((speed - wanted - 1f) * 0.3f, 0f, 1f);
            rig.Drive(Step, throttle: throttle, brake: brake, steer: steer);

            bool onLine = MathF.Abs(off) < 1.5f && MathF.Abs(headingError) < 0.25f;

            if (onLine && t > 4f)
            {
                float lateral = speed * speed / (SkidpadRadius + off);
                held += Step;
                heldSum += lateral * Step;
                if (held >= 1f)
                {
                    best = MathF.Max(best, heldSum / held);
                    held = 0f;
                    heldSum = 0f;
                }

                wanted += 0.25f * Step;
            }
            else
            {
                held = 0f;
                heldSum = 0f;
                if (t > 4f && MathF.Abs(off) > 6f)
                {
                    break;
                }
            }
        }

        return best / 9.81f;
    }

    private static DrivingRig Rig(VehicleDesignEntry design, Action<Zelvo_VehicleUpgrade_UpgradeManager>? upgrade)
    {
        var rig = new DrivingRig(design.Create);
        // A straight long enough for any car to find its top speed on.
        var straight = new SceneObject("Straight");
        straight.Transform.Position = new Vector3(0f, -0.5f, 12000f);
        straight.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 24000f);
        var upgrades = rig.Car.GetComponentInChildren<Zelvo_VehicleUpgrade_UpgradeManager>(true)!;
        upgrade?.Invoke(upgrades);
        return rig;
    }
}
