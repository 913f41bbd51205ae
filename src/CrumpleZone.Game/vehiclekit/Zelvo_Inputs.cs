namespace CrumpleZone.Game.VehicleKit;

/// <summary>One frame of driving inputs, filled by whatever drives the vehicle (player, AI, replay).</summary>
public sealed class Zelvo_Inputs
{
    public float throttleInput = 0f;
    public float brakeInput = 0f;
    public float steerInput = 0f;
    public float handbrakeInput = 0f;
    public float clutchInput = 0f;
    public float nosInput = 0f;
    public Vector2 mouseInput = Vector2.Zero;

    public Zelvo_Inputs()
    {
    }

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
