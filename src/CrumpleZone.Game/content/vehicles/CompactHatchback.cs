/*
 * Describes one car purely as data and turns it into a scene object. Create fills a VehicleDesign
 * with a nested BodyProfile, then passes it to a VehicleAssembler whose chained steps add the
 * parts. Both objects are new on each call, so calls share no design state.
 */
namespace CrumpleZone.Game.Content.Vehicles;

/// <summary>A short, tall front-driven hatchback in lime: light, gentle and easy to hold straight.</summary>
public static class CompactHatchback
{
    /// <summary>The design's name: the catalogue's and the crash lab's key.</summary>
    public const string DesignName = "Compact Hatchback";

    /// <summary>Builds the design as a vehicle template.</summary>
    public static SceneObject Create()
    {
        // The four roof-line shares must rise from windscreenBase to rearWindowBase, because
        // BodyShape walks them as ordered points between nose and tail. Axle height equals
        // wheelRadius, so the tyres just reach the ground at rest, and the 0.37 arch leaves 0.07 m
        // round them. Axles at 0.16 and 0.84 of 3.9 m lie 1.326 m either side of the middle. With
        // bedStart left at its negative default the body stays closed.
        var design = new VehicleDesign
        {
            designName = DesignName,
            body = new BodyProfile
            {
                length = 3.9f,
                width = 1.74f,
                groundClearance = 0.19f,
                noseHeight = 0.7f,
                bonnetHeight = 0.92f,
                roofHeight = 1.5f,
                bootHeight = 1.12f,
                tailHeight = 0.98f,
                beltHeight = 1.0f,
                windscreenBase = 0.25f,
                roofFront = 0.42f,
                roofRear = 0.84f,
                rearWindowBase = 0.95f,
                roofWidth = 0.82f,
                frontAxle = 0.16f,
                rearAxle = 0.84f,
                axleHeight = 0.3f,
                archRadius = 0.37f,
                sectionRoundness = 3.6f,
                planRoundness = 5f,
            },
            paintColor = new ColorRgba(0.62f, 0.78f, 0.12f, 1f),
            wheelRadius = 0.3f,
            tyreWidth = 0.19f,
            rimSpokes = 4,
            mass = 1050f,
            deformationMultiplier = 3.4f,
            centerOfMass = new Vector3(0f, 0.52f, 0.25f),
            maximumTorqueAsNM = 180f,
            maxEngineRPM = 6500f,
            finalDriveRatio = 4.76f,
            gearRatios = [2.94f, 1.76f, 1.23f, 1.06f],
            reverseGearRatio = 2.98f,
            tractionHelperStrength = 0.42f,
            engineUpgradeEfficiency = 1.6f,
            handlingUpgradeEfficiency = 1.2f,
            speedUpgradeEfficiency = 1.5f,
            frontWheelDrive = true,
            rearWheelDrive = false,
            frontBrakeTorque = 2000f,
            rearBrakeTorque = 1300f,
        };

        // These placements are literals, not derived from the profile above, so recheck them when
        // the outline changes: the brake light's 1.45, for example, goes with a roofHeight of 1.5.
        return new VehicleAssembler(design)
            .Chassis()
            .BodyShell()
            .Wheels()
            .Lamps(headAcross: 0.66f, headHeight: 0.6f, headSize: new Vector3(0.26f, 0.1f, 0.06f), tailAcross: 0.78f, tailHeight: 0.86f, tailSize: new Vector3(0.12f, 0.22f, 0.05f))
            .Bumpers(height: 0.36f, barHeight: 0.2f, depth: 0.14f)
            .Bonnet()
            .FrontDoors(0.3f, 0.6f)
            .FuelFlap(0.89f, 0.88f)
            .Mirrors(0.3f)
            .Interior(rear: 0.88f, rearSeats: true)
            .Plates("HT05 CZK")
            .Grille(height: 0.53f, width: 0.6f, tall: 0.07f, slats: 1, chrome: false)
            .ThirdBrakeLight(1.45f)
            .Tailgate(bottom: 0.55f, top: 1.02f, thickness: 0.05f, widthShare: 0.62f)
            .Finish();
    }
}
