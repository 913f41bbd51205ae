/*
 * Turns one set of figures for a four-wheel-drive pickup into a finished template scene object.
 * Create fills a VehicleDesign and hands it to a VehicleAssembler, whose chained steps hang
 * objects on a single root; Finish then wires the collected lamps and parts together and returns
 * that root. The class holds no changing state, so each call builds a new template. DesignName
 * also becomes the root's name and the damage component's save name.
 */
namespace CrumpleZone.Game.Content.Vehicles;

/// <summary>A tall four-wheel-drive pickup in forest green with an open load bed and a drop tailgate.</summary>
public static class PickupTruck
{
    /// <summary>The design's name: the catalogue's and the crash lab's key.</summary>
    public const string DesignName = "Pickup Truck";

    /// <summary>Builds the design as a vehicle template.</summary>
    public static SceneObject Create()
    {
        // Places along the body, such as roofFront and rearAxle, are shares of the length from the
        // nose; heights and radii are metres. Tyre models stand at wheelRadius, which axleHeight
        // repeats (0.42), and archRadius adds 0.1 to it. The collision hull copies this profile
        // without the bed and raises its section roundness from 6 to 10, so the bed is a hollow to
        // the eye only.
        var design = new VehicleDesign
        {
            designName = DesignName,
            body = new BodyProfile
            {
                length = 5.3f,
                width = 1.98f,
                groundClearance = 0.34f,
                noseHeight = 1.08f,
                bonnetHeight = 1.24f,
                roofHeight = 1.86f,
                bootHeight = 1.3f,
                tailHeight = 1.3f,
                beltHeight = 1.32f,
                windscreenBase = 0.26f,
                roofFront = 0.36f,
                roofRear = 0.5f,
                rearWindowBase = 0.52f,
                roofWidth = 0.88f,
                frontAxle = 0.17f,
                rearAxle = 0.8f,
                axleHeight = 0.42f,
                archRadius = 0.52f,
                sectionRoundness = 6f,
                planRoundness = 10f,
                bedStart = 0.53f,
                bedDepth = 0.45f,
                bedWallThickness = 0.08f,
            },
            paintColor = new ColorRgba(0.14f, 0.34f, 0.2f, 1f),
            paintMetallic = 0.25f,
            paintSmoothness = 0.55f,
            trimColor = new ColorRgba(0.12f, 0.12f, 0.12f, 1f),
            wheelRadius = 0.42f,
            tyreWidth = 0.3f,
            rimShare = 0.58f,
            rimSpokes = 6,
            suspensionDistance = 0.36f,
            mass = 2250f,
            deformationMultiplier = 1.9f,
            centerOfMass = new Vector3(0f, 0.72f, 0.3f),
            maximumTorqueAsNM = 480f,
            maxEngineRPM = 5200f,
            finalDriveRatio = 3.8f,
            gearRatios = [3.99f, 2.37f, 1.56f, 1.12f],
            reverseGearRatio = 3.67f,
            maxReverseSpeed = 25f,
            tractionHelperStrength = 0.26f,
            engineUpgradeEfficiency = 1.5f,
            handlingUpgradeEfficiency = 1.2f,
            // Tall and heavy: the handling upgrade's grip would tip it over in a hard corner unless its weight comes down too.
            handlingUpgradeLowering = 0.1f,
            speedUpgradeEfficiency = 1.5f,
            frontWheelDrive = true,
            rearWheelDrive = true,
            frontBrakeTorque = 3800f,
            rearBrakeTorque = 2800f,
            maxSteerAngle = 34f,
        };

        // Chassis goes first because Wheels and Lamps fill objects it creates, and Plates fits
        // nothing unless Bumpers has run. A tailgate replaces the boot lid: 0.78 to 1.28 gives a
        // panel 0.5 m tall centred at 1.03. The tail lamps are 0.1 wide, which does not exceed
        // Lamp's 0.1 limit, so their brake lenses get no tail-lamp texture.
        return new VehicleAssembler(design)
            .Chassis()
            .BodyShell()
            .Wheels()
            .Lamps(headAcross: 0.7f, headHeight: 0.96f, headSize: new Vector3(0.3f, 0.16f, 0.06f), tailAcross: 0.9f, tailHeight: 1.12f, tailSize: new Vector3(0.1f, 0.26f, 0.05f))
            .Bumpers(height: 0.55f, barHeight: 0.24f, depth: 0.18f)
            .Bonnet()
            .FrontDoors(0.29f, 0.48f)
            .FuelFlap(0.62f, 0.78f)
            .Mirrors(0.29f)
            .Interior(rear: 0.5f, rearSeats: false)
            .Plates("PK30 TRK")
            .Grille(height: 0.88f, width: 1.0f, tall: 0.24f, slats: 4)
            .ThirdBrakeLight(1.7f)
            .Tailgate(bottom: 0.78f, top: 1.28f, thickness: 0.06f)
            .Finish();
    }
}
