namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// Where the vehicle's driving inputs come from: the input manager while the player may drive it,
/// or inputs handed in from outside (an AI, a replay, a test) while those override it.
/// </summary>
public sealed class Zelvo_Input : Zelvo_Component
{
    /// <summary>This step's inputs, read by the drivetrain.</summary>
    public Zelvo_Inputs inputs = new();

    /// <summary>
    /// The drivetrain takes the inputs handed to <see cref="OverrideInputs"/> instead of the player's.
    /// </summary>
    public bool overridePlayerInputs = false;

    private readonly Zelvo_Inputs _override = new();
    private Zelvo_InputManager? _manager;

    /// <summary>
    /// Drives the vehicle with these inputs from now on (an AI, a replay, a test), copied; the player's are
    /// ignored until <see cref="DisableOverrideInputs"/>.
    /// </summary>
    public void OverrideInputs(Zelvo_Inputs newInputs)
    {
        _override.CopyFrom(newInputs);
        overridePlayerInputs = true;
    }

    /// <summary>Gives the vehicle back to the player's inputs.</summary>
    public void DisableOverrideInputs() => overridePlayerInputs = false;

    /// <summary>Fills <see cref="inputs"/> for the coming physics step.</summary>
    public void Refresh(bool canControl)
    {
        if (overridePlayerInputs)
        {
            inputs.CopyFrom(_override);
            return;
        }

        if (!canControl)
        {
            inputs.Clear();
            return;
        }

        if (!EngineObject.IsLive(_manager))
        {
            _manager = Zelvo_InputManager.Instance;
        }

        inputs.CopyFrom(_manager.inputs);
    }
}
