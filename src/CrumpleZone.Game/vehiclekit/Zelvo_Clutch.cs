namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// Couples the engine to the gearbox. The automatic clutch is open while the gearbox shifts or
/// holds no gear and closed otherwise; below <see cref="engageRPM"/> it slips, so the engine
/// holds a launch RPM while the wheels still turn slowly.
/// </summary>
public sealed class Zelvo_Clutch : Zelvo_Component
{
    /// <summary>
    /// Work the clutch by itself: closed whenever a gear is in (on by default); off, the driver's clutch
    /// input is used.
    /// </summary>
    public bool automaticClutch = true;

    /// <summary>0 engaged, 1 fully pressed.</summary>
    public float clutchInput = 0f;

    /// <summary>How much torque passes, 0 to 1.</summary>
    public float clutchEngagement = 1f;

    /// <summary>The RPM the engine holds while the clutch slips at full throttle.</summary>
    public float engageRPM = 2600f;

    /// <summary>
    /// Sets the clutch for this physics step: open without a gear, closed with the automatic clutch, else
    /// the driver's input clamped to 0..1; called by the controller.
    /// </summary>
    public void Step(float driverClutch, bool gearEngaged)
    {
        if (!gearEngaged)
        {
            clutchInput = 1f;
        }
        else if (automaticClutch)
        {
            clutchInput = 0f;
        }
        else
        {
            clutchInput = Math.Clamp(driverClutch, 0f, 1f);
        }

        clutchEngagement = 1f - clutchInput;
    }
}
