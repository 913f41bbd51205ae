/*
 * Builds a saloon template from one block of figures and one unbroken assembler chain. Create
 * describes the car in a VehicleDesign, and VehicleAssembler derives meshes, colliders and
 * components from it, adding them to a root that Finish completes and returns. Nothing is cached
 * here, so each call makes a separate template.
 */
namespace CrumpleZone.Game.Content.Vehicles;

/// <summary>A long three-box saloon in deep blue: rear-driven, middling in every figure.</summary>
public static class Saloon
{
    /// <summary>The design's name: the catalogue's and the crash lab's key.</summary>
    public const string DesignName = "Saloon";

    /// <summary>Builds the design as a vehicle template.</summary>
    public static SceneObject Create()
    {
        // Figures left out, such as brake torques, steering angle, suspension travel and the
        // driven axles, come from VehicleDesign's defaults, so changing a default changes this car
        // too.
        var design = new VehicleDesign
        {
            designName = DesignName,
            body = new BodyProfile
            {
                length = 4.7f,
                width = 1.82f,
                groundClearance = 0.19f,
                noseHeight = 0.72f,
                bonnetHeight = 0.95f,
                roofHeight = 1.44f,
                bootHeight = 1.03f,
                tailHeight = 0.96f,
                beltHeight = 1.0f,
                windscreenBase = 0.29f,
                roofFront = 0.44f,
                roofRear = 0.68f,
                rearWindowBase = 0.8f,
                roofWidth = 0.8f,
                frontAxle = 0.17f,
                rearAxle = 0.8f,
                axleHeight = 0.33f,
                archRadius = 0.41f,
            },
            paintColor = new ColorRgba(0.08f, 0.18f, 0.5f, 1f),
            paintMetallic = 0.6f,
            wheelRadius = 0.33f,
            tyreWidth = 0.22f,
            rimSpokes = 5,
            mass = 1480f,
            deformationMultiplier = 2.5f,
            centerOfMass = new Vector3(0f, 0.54f, 0.1f),
            maximumTorqueAsNM = 320f,
            finalDriveRatio = 4.11f,
            gearRatios = [3.86f, 2.28f, 1.53f, 1.19f],
            reverseGearRatio = 3.07f,
            tractionHelperStrength = 0.34f,
            engineUpgradeEfficiency = 1.6f,
            handlingUpgradeEfficiency = 1.2f,
            speedUpgradeEfficiency = 1.5f,
        };

        // Finish has to stay last: it draws the collected shut lines into the paint and copies the
        // lamp and part lists, so a later step would be missed. Grille already adds the front
        // badge, at 0.6 + 0.05 + 0.045 = 0.695, which is why Badge is called for the tail only.
        // Rear doors start 0.005 of the length, about 24 mm, behind the front ones, keeping the
        // two shut lines apart.
        return new VehicleAssembler(design)
            .Chassis()
            .BodyShell()
            .Wheels()
            .Lamps(headAcross: 0.68f, headHeight: 0.63f, headSize: new Vector3(0.3f, 0.09f, 0.06f), tailAcross: 0.72f, tailHeight: 0.85f, tailSize: new Vector3(0.26f, 0.1f, 0.05f))
            .Bumpers(height: 0.38f, barHeight: 0.2f, depth: 0.15f)
            .Bonnet()
            .FrontDoors(0.32f, 0.56f)
            .RearDoors(0.565f, 0.7f)
            .FuelFlap(0.86f, 0.9f)
            .Mirrors(0.32f)
            .Interior(rear: 0.75f, rearSeats: true)
            .Plates("SA11 NDR")
            .Grille(height: 0.6f, width: 0.7f, tall: 0.1f, slats: 2)
            .Badge(0.89f, false)
            .ThirdBrakeLight(1.39f)
            .BootLid()
            .Finish();
    }
}
