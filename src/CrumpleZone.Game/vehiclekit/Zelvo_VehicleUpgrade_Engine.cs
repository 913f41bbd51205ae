namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// Raises the engine's maximum torque with the level, up to stock × efficiency at level 5, and the
/// driven tyres' grip along the road by <see cref="tractionResponse"/> as much, so the added torque
/// reaches the road instead of only spinning the wheels.
/// </summary>
public sealed class Zelvo_VehicleUpgrade_Engine : Zelvo_UpgradeLevel
{
    /// <summary>The engine's stock maximum torque in newton metres; 0 or less until captured.</summary>
    public float defEngine = -1f;

    /// <summary>Share of the torque multiplier the driven tyres' grip along the road follows.</summary>
    public float tractionResponse = 0.6f;

    /// <summary>The stock torque the full-upgrade figures start from: the captured one, else the engine's present one.</summary>
    public float StockTorqueAsNM => defEngine > 0f ? defEngine : CarController?.Engine?.maximumTorqueAsNM ?? 0f;

    /// <summary>
    /// Captures the stock torque once, then sets the engine's maximum torque to stock times the level's
    /// multiplier.
    /// </summary>
    public override void UpdateStats()
    {
        var engine = CarController?.Engine;
        if (engine is null)
        {
            return;
        }

        if (defEngine <= 0f)
        {
            defEngine = engine.maximumTorqueAsNM;
        }

        engine.maximumTorqueAsNM = defEngine * Multiplier;
        float grip = 1f + ((Multiplier - 1f) * tractionResponse);
        foreach (var axle in CarController!.Axles?.axles ?? [])
        {
            if (axle is not { isPower: true })
            {
                continue;
            }

            Grip(axle.leftWheelCollider, grip);
            Grip(axle.rightWheelCollider, grip);
        }
    }

    private static void Grip(Zelvo_WheelCollider? wheel, float grip)
    {
        if (EngineObject.IsLive(wheel))
        {
            wheel!.engineUpgradeGrip = grip;
            wheel.ApplyUpgradeGrip();
        }
    }
}
