namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// The gearbox: forward ratios, a reverse ratio, and the gear it is in. A manual box shifts only
/// on command; an automatic one shifts on RPM and drops into reverse when the driver brakes at a
/// standstill; the D-N-R-P box shifts on RPM but takes its drive position from the driver.
/// </summary>
public sealed class Zelvo_Gearbox : Zelvo_Component
{
    /// <summary>How the gearbox chooses its gears.</summary>
    public enum TransmissionType
    {
        /// <summary>Shifts only when told to (the gear keys, the HUD's lever).</summary>
        Manual,

        /// <summary>
        /// Shifts up and down on the revs and drops into reverse when the driver brakes at a standstill.
        /// </summary>
        Automatic,

        /// <summary>
        /// Shifts on the revs; the driver picks drive, neutral, reverse or park
        /// (<see cref="SetAutomaticGear"/>).
        /// </summary>
        Automatic_DNRP,
    }

    /// <summary>What the gearbox couples: a forward gear, reverse, nothing, or nothing with the wheels locked.</summary>
    public enum GearState
    {
        /// <summary>A forward gear: <see cref="currentGear"/> indexes <see cref="gearRatios"/>.</summary>
        InForwardGear,

        /// <summary>Reverse, at <see cref="reverseGearRatio"/>.</summary>
        InReverseGear,

        /// <summary>No gear: the engine turns freely.</summary>
        Neutral,

        /// <summary>No gear and the wheels held.</summary>
        Park,
    }

    /// <summary>The drive positions of the automatic-gear command.</summary>
    public enum AutomaticGear
    {
        /// <summary>Drive.</summary>
        D,

        /// <summary>Neutral.</summary>
        N,

        /// <summary>Reverse.</summary>
        R,

        /// <summary>Park.</summary>
        P,
    }

    /// <summary>How the box chooses its gears (automatic by default).</summary>
    public TransmissionType transmissionType = TransmissionType.Automatic;

    /// <summary>What the box couples now.</summary>
    public GearState gearState = GearState.InForwardGear;

    /// <summary>Forward ratios, first gear first: engine revolutions per turn of the gearbox output.</summary>
    public float[] gearRatios = [4.25f, 2.55f, 1.7f, 1.28f, 1.0f, 0.82f];

    /// <summary>
    /// Ratio of reverse, positive; <see cref="CurrentRatio"/> gives it negative (3.4 by default).
    /// </summary>
    public float reverseGearRatio = 3.4f;

    /// <summary>Index into <see cref="gearRatios"/> while in a forward gear.</summary>
    public int currentGear = 0;

    /// <summary>Seconds the drive is open while a gear changes.</summary>
    public float shiftingTime = 0.2f;

    /// <summary>
    /// Shares of the engine's maximum RPM at which the automatic shifts at full throttle: up near
    /// the red line, and down (a kick-down) when the revs fall below the lower share.
    /// </summary>
    public float shiftUpThreshold = 0.88f;

    /// <summary>
    /// Share of the maximum RPM below which the automatic shifts down at full throttle (0.5 by default).
    /// </summary>
    public float shiftDownThreshold = 0.5f;

    /// <summary>
    /// The same shares at a light throttle. Between the two the box moves its shift points with
    /// the throttle, so a gentle driver gets early, quiet shifts and a hard one holds the gears.
    /// With the throttle shut it holds its gear (for engine braking) unless the revs pass the
    /// full-throttle point.
    /// </summary>
    public float lightShiftUpShare = 0.42f;

    /// <summary>
    /// Share of the maximum RPM below which the automatic shifts down at a light throttle (0.2 by default).
    /// </summary>
    public float lightShiftDownShare = 0.2f;

    /// <summary>A gear change is under way; the drive is open for <see cref="shiftingTime"/>.</summary>
    public bool shiftingNow = false;
    private float _shiftTimer;
    private float _sinceShift = 10f;

    /// <summary>True while torque can pass: a gear is in and no shift is under way.</summary>
    public bool IsEngaged => !shiftingNow && (gearState == GearState.InForwardGear || gearState == GearState.InReverseGear);

    /// <summary>Signed ratio of the gear in force: negative in reverse, 0 without a gear.</summary>
    public float CurrentRatio => gearState switch
    {
        GearState.InForwardGear when gearRatios.Length > 0 => gearRatios[Math.Clamp(currentGear, 0, gearRatios.Length - 1)],
        GearState.InReverseGear => -reverseGearRatio,
        _ => 0f,
    };

    /// <summary>The gear as a driver reads it: "R", "N", "P" or the forward gear number.</summary>
    public string GearLabel => gearState switch
    {
        GearState.InReverseGear => "R",
        GearState.Neutral => "N",
        GearState.Park => "P",
        _ => GearNumbers[Math.Clamp(currentGear + 1, 0, GearNumbers.Length - 1)],
    };

    private static readonly string[] GearNumbers = ["N", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>One gear up; from reverse or neutral into first.</summary>
    public void ShiftUp()
    {
        switch (gearState)
        {
            case GearState.InReverseGear:
                gearState = GearState.Neutral;
                break;
            case GearState.Neutral:
            case GearState.Park:
                ShiftTo(GearState.InForwardGear, 0);
                break;
            default:
                if (currentGear < gearRatios.Length - 1)
                {
                    ShiftTo(GearState.InForwardGear, currentGear + 1);
                }

                break;
        }
    }

    /// <summary>One gear down; from first into neutral, from neutral into reverse.</summary>
    public void ShiftDown()
    {
        switch (gearState)
        {
            case GearState.InForwardGear when currentGear > 0:
                ShiftTo(GearState.InForwardGear, currentGear - 1);
                break;
            case GearState.InForwardGear:
            case GearState.Park:
                gearState = GearState.Neutral;
                break;
            case GearState.Neutral:
                ShiftTo(GearState.InReverseGear, 0);
                break;
        }
    }

    /// <summary>
    /// Shifts into forward gear <paramref name="gear"/> (0 is first); an index outside the ratios is
    /// ignored.
    /// </summary>
    public void ShiftToGear(int gear)
    {
        if (gear >= 0 && gear < gearRatios.Length)
        {
            ShiftTo(GearState.InForwardGear, gear);
        }
    }

    /// <summary>Shifts into reverse.</summary>
    public void ShiftReverse() => ShiftTo(GearState.InReverseGear, 0);

    /// <summary>Takes the gear out.</summary>
    public void ShiftToN() => gearState = GearState.Neutral;

    /// <summary>Takes the gear out and holds the wheels.</summary>
    public void ShiftToP() => gearState = GearState.Park;

    /// <summary>The automatic-gear command: D drives, N frees, R reverses, P parks.</summary>
    public void SetAutomaticGear(AutomaticGear gear)
    {
        switch (gear)
        {
            case AutomaticGear.D:
                if (gearState != GearState.InForwardGear)
                {
                    ShiftTo(GearState.InForwardGear, 0);
                }

                break;
            case AutomaticGear.N:
                ShiftToN();
                break;
            case AutomaticGear.R:
                if (gearState != GearState.InReverseGear)
                {
                    ShiftReverse();
                }

                break;
            case AutomaticGear.P:
                ShiftToP();
                break;
        }
    }

    /// <summary>
    /// Advances a shift under way and, for the automatic boxes, picks the gear. The choice goes
    /// by <paramref name="roadRPM"/>, the RPM the road speed gives in the current gear, so that
    /// spinning tyres do not shift the box up. <paramref name="forwardSpeed"/> is metres per
    /// second along the vehicle's heading.
    /// </summary>
    public void Step(float dt, float roadRPM, float maxEngineRPM, float forwardSpeed, float throttle, float brake)
    {
        _sinceShift += dt;
        if (shiftingNow)
        {
            _shiftTimer -= dt;
            if (_shiftTimer <= 0f)
            {
                shiftingNow = false;
            }

            return;
        }

        if (transmissionType == TransmissionType.Automatic)
        {
            bool standing = MathF.Abs(forwardSpeed) < 1f;
            if (gearState != GearState.InReverseGear && standing && brake > 0.5f && throttle < 0.05f)
            {
                ShiftReverse();
                return;
            }

            if (gearState != GearState.InForwardGear && standing && throttle > 0.5f)
            {
                ShiftTo(GearState.InForwardGear, 0);
                return;
            }
        }

        if (transmissionType == TransmissionType.Manual || gearState != GearState.InForwardGear || _sinceShift < shiftingTime * 3f || gearRatios.Length == 0)
        {
            return;
        }

        float load = Math.Clamp(throttle, 0f, 1f);
        float upRPM = maxEngineRPM * (lightShiftUpShare + ((shiftUpThreshold - lightShiftUpShare) * load));
        float downRPM = maxEngineRPM * (lightShiftDownShare + ((shiftDownThreshold - lightShiftDownShare) * load));
        bool coasting = load <= 0.05f;
        int gear = Math.Clamp(currentGear, 0, gearRatios.Length - 1);
        if (gear < gearRatios.Length - 1 && roadRPM > (coasting ? maxEngineRPM * shiftUpThreshold : upRPM))
        {
            // Only when the next gear does not drop the revs straight below its own down point.
            if (roadRPM * gearRatios[gear + 1] / gearRatios[gear] > downRPM)
            {
                ShiftTo(GearState.InForwardGear, gear + 1);
            }
        }
        else if (gear > 0 && roadRPM < downRPM && roadRPM * gearRatios[gear - 1] / gearRatios[gear] < maxEngineRPM * shiftUpThreshold * 0.95f)
        {
            ShiftTo(GearState.InForwardGear, gear - 1);
        }
    }

    private void ShiftTo(GearState state, int gear)
    {
        gearState = state;
        currentGear = gear;
        shiftingNow = shiftingTime > 0f;
        _shiftTimer = shiftingTime;
        _sinceShift = 0f;
    }
}
