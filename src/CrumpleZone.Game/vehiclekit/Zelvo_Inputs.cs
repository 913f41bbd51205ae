namespace CrumpleZone.Game.VehicleKit;

/// <summary>One frame of driving inputs, filled by whatever drives the vehicle (player, AI, replay).</summary>
public sealed class Zelvo_Inputs
{
    /// <summary>Throttle, 0 to 1.</summary>
    public float throttleInput = 0f;

    /// <summary>Brake, 0 to 1.</summary>
    public float brakeInput = 0f;

    /// <summary>Steering, -1 (full left) to 1 (full right).</summary>
    public float steerInput = 0f;

    /// <summary>Handbrake, 0 to 1.</summary>
    public float handbrakeInput = 0f;

    /// <summary>
    /// Clutch pedal, 0 (engaged) to 1 (pressed); used by a gearbox without the automatic clutch.
    /// </summary>
    public float clutchInput = 0f;

    /// <summary>Boost, 0 to 1; read but not used by the drivetrain.</summary>
    public float nosInput = 0f;

    /// <summary>The look stick or mouse movement this frame.</summary>
    public Vector2 mouseInput = Vector2.Zero;

    /// <summary>All inputs at rest.</summary>
    public Zelvo_Inputs()
    {
    }

    /// <summary>One frame's inputs, as given.</summary>
    public Zelvo_Inputs(float throttleInput, float brakeInput, float steerInput, float handbrakeInput, float clutchInput, float nosInput, Vector2 mouseInput)
    {
        this.throttleInput = throttleInput;
        this.brakeInput = brakeInput;
        this.steerInput = steerInput;
        this.handbrakeInput = handbrakeInput;
        this.clutchInput = clutchInput;
        this.nosInput = nosInput;
        this.mouseInput = mouseInput;
    }

    /// <summary>Puts every input back to rest.</summary>
    public void Clear()
    {
        throttleInput = 0f;
        brakeInput = 0f;
        steerInput = 0f;
        handbrakeInput = 0f;
        clutchInput = 0f;
        nosInput = 0f;
        mouseInput = Vector2.Zero;
    }

    /// <summary>Takes over every value of <paramref name="other"/> without allocating.</summary>
    public void CopyFrom(Zelvo_Inputs other)
    {
        throttleInput = other.throttleInput;
        brakeInput = other.brakeInput;
        steerInput = other.steerInput;
        handbrakeInput = other.handbrakeInput;
        clutchInput = other.clutchInput;
        nosInput = other.nosInput;
        mouseInput = other.mouseInput;
    }
}
