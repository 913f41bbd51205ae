/*
 * Describes one car purely as numbers and hands them to the shared assembler, which turns them
 * into a scene object. Create first fills a VehicleDesign with body shape, colours, drivetrain and
 * brakes, then a chain of assembler calls adds the parts, and what Finish returns is the template.
 * Nothing is kept between calls, so each one builds a new design and runs the whole assembly
 * again.
 */
namespace CrumpleZone.Game.Content.Vehicles;

/// <summary>A low, wide fastback in orange with black trim: a long bonnet, a big engine and little help from the aids.</summary>
public static class MuscleCar
{
    /// <summary>The design's name: the catalogue's and the crash lab's key.</summary>
    public const string DesignName = "Muscle Car";

    /// <summary>Builds the design as a vehicle template.</summary>
    public static SceneObject Create()
    {
        // Some values have to move together. The axle height equals the wheel radius, 0.35, so the
        // tyres' lowest point comes out at height 0, and the 0.44 arch leaves 0.09 around the
        // tyre. Gear ratios multiply with the final drive: first gives 4.52 × 3.3 ≈ 14.9, fifth
        // 1.14 × 3.3 ≈ 3.76.
        var design = new VehicleDesign
        {
            designName = DesignName,
            body = new BodyProfile
            {
                length = 4.8f,
                width = 1.92f,
                groundClearance = 0.16f,
                noseHeight = 0.8f,
                bonnetHeight = 0.98f,
                roofHeight = 1.32f,
                bootHeight = 1.0f,
                tailHeight = 0.96f,
                beltHeight = 1.02f,
                windscreenBase = 0.42f,
                roofFront = 0.55f,
                roofRear = 0.68f,
                rearWindowBase = 0.87f,
                roofWidth = 0.76f,
                frontAxle = 0.16f,
                rearAxle = 0.8f,
                axleHeight = 0.35f,
                archRadius = 0.44f,
                sectionRoundness = 5.5f,
                planRoundness = 8f,
            },
            paintColor = new ColorRgba(0.95f, 0.36f, 0.04f, 1f),
            trimColor = new ColorRgba(0.03f, 0.03f, 0.03f, 1f),
            rimColor = new ColorRgba(0.2f, 0.2f, 0.22f, 1f),
            wheelRadius = 0.35f,
            tyreWidth = 0.28f,
            rimSpokes = 6,
            mass = 1650f,
            deformationMultiplier = 2.4f,
            centerOfMass = new Vector3(0f, 0.52f, 0.15f),
            maximumTorqueAsNM = 560f,
            maxEngineRPM = 6200f,
            finalDriveRatio = 3.3f,
            gearRatios = [4.52f, 2.63f, 1.74f, 1.29f, 1.14f],
            reverseGearRatio = 3.87f,
            tractionHelperStrength = 0.2f,
            engineUpgradeEfficiency = 1.7f,
            handlingUpgradeEfficiency = 1.2f,
            speedUpgradeEfficiency = 1.5f,
            frontBrakeTorque = 3000f,
            rearBrakeTorque = 2000f,
        };

        // These placements are tuned to the profile above, so reshaping the body means revisiting
        // them. The doors start at 0.45, just behind the windscreen base at 0.42, and the mirrors
        // share that 0.45; the third brake light at 1.27 stays under the 1.32 roof.
        return new VehicleAssembler(design)
            .Chassis()
            .BodyShell()
            .Wheels()
            .Lamps(headAcross: 0.62f, headHeight: 0.7f, headSize: new Vector3(0.34f, 0.08f, 0.06f), tailAcross: 0.6f, tailHeight: 0.84f, tailSize: new Vector3(0.38f, 0.08f, 0.05f))
            .Bumpers(height: 0.36f, barHeight: 0.16f, depth: 0.13f)
            .Bonnet()
            .FrontDoors(0.45f, 0.67f)
            .FuelFlap(0.87f, 0.92f)
            .Mirrors(0.45f)
            .Interior(rear: 0.76f, rearSeats: true)
            .Plates("MU55 CLE")
            .Grille(height: 0.64f, width: 0.8f, tall: 0.13f, slats: 4)
            .Badge(0.89f, false)
            .ThirdBrakeLight(1.27f)
            .BootLid()
            .Finish();
    }
}
