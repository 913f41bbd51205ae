/*
 * Builds a police car template with black front doors and a roof bar of six beacons. Create works
 * in three stages: the assembler chain builds the car but stops short of Finish, the doors and
 * light bar are then changed on the open object tree, and Finish wires and validates the whole.
 * The door texture alone waits until after Finish, because the shut lines are drawn there.
 */
using CrumpleZone.Game.Vehicle;

namespace CrumpleZone.Game.Content.Vehicles;

/// <summary>
/// A white saloon with black doors and a roof light bar: red lamps on the left, blue on the right,
/// dark until the police lights add-on flashes them. Heavier and stronger than the plain saloon.
/// </summary>
public static class PoliceCruiser
{
    /// <summary>The design's name: the catalogue's and the crash lab's key.</summary>
    public const string DesignName = "Police Cruiser";

    /// <summary>Builds the design as a vehicle template.</summary>
    public static SceneObject Create()
    {
        // The rear arch starts near 0.8 - 0.42 / 4.95 = 0.715 of the length, just behind the rear
        // doors' end at 0.705, so check the doors when changing the axle, arch or length.
        var design = new VehicleDesign
        {
            designName = DesignName,
            body = new BodyProfile
            {
                length = 4.95f,
                width = 1.88f,
                groundClearance = 0.2f,
                noseHeight = 0.74f,
                bonnetHeight = 0.97f,
                roofHeight = 1.46f,
                bootHeight = 1.05f,
                tailHeight = 0.98f,
                beltHeight = 1.02f,
                windscreenBase = 0.3f,
                roofFront = 0.45f,
                roofRear = 0.69f,
                rearWindowBase = 0.8f,
                roofWidth = 0.8f,
                frontAxle = 0.17f,
                rearAxle = 0.8f,
                axleHeight = 0.34f,
                archRadius = 0.42f,
                sectionRoundness = 4.5f,
            },
            paintColor = new ColorRgba(0.93f, 0.94f, 0.95f, 1f),
            paintMetallic = 0.2f,
            rimColor = new ColorRgba(0.3f, 0.3f, 0.32f, 1f),
            wheelRadius = 0.34f,
            tyreWidth = 0.23f,
            rimSpokes = 8,
            mass = 1760f,
            deformationMultiplier = 2.15f,
            centerOfMass = new Vector3(0f, 0.55f, 0.1f),
            maximumTorqueAsNM = 410f,
            finalDriveRatio = 3.65f,
            gearRatios = [4.49f, 2.65f, 1.79f, 1.24f],
            reverseGearRatio = 3.58f,
            tractionHelperStrength = 0.38f,
            engineUpgradeEfficiency = 1.65f,
            handlingUpgradeEfficiency = 1.2f,
            speedUpgradeEfficiency = 1.5f,
            frontBrakeTorque = 3200f,
            rearBrakeTorque = 2200f,
        };

        // Finish is left off so that the later additions are still seen by its paint search and
        // component checks. With chrome false the grille's bars and frame wear the body paint and
        // follow a respray.
        var car = new VehicleAssembler(design)
            .Chassis()
            .BodyShell()
            .Wheels()
            .Lamps(headAcross: 0.68f, headHeight: 0.65f, headSize: new Vector3(0.3f, 0.1f, 0.06f), tailAcross: 0.72f, tailHeight: 0.87f, tailSize: new Vector3(0.26f, 0.1f, 0.05f))
            .Bumpers(height: 0.4f, barHeight: 0.22f, depth: 0.16f)
            .Bonnet()
            .FrontDoors(0.33f, 0.57f)
            .RearDoors(0.575f, 0.705f)
            .FuelFlap(0.86f, 0.92f)
            .Mirrors(0.33f)
            .Interior(rear: 0.75f, rearSeats: true)
            .Plates("PC99 LAB")
            .Grille(height: 0.61f, width: 0.76f, tall: 0.11f, slats: 3, chrome: false)
            .Badge(0.91f, false)
            .ThirdBrakeLight(1.41f)
            .BootLid();

        // A material apart from the body paint: the customizer collects renderers that use Paint,
        // so doors switched before Finish keep their black when the car is resprayed.
        var doorBlack = new Material(DesignName + " Door Paint", new ColorRgba(0.04f, 0.04f, 0.05f, 1f)) { Metallic = 0.3f, Smoothness = 0.7f, Surface = SurfaceKind.Paint };
        foreach (var part in car.Parts)
        {
            // Matches Door_FR and Door_FL. RearDoors only draws lines on the shell and adds no
            // part, so the rear doors stay in the body colour.
            if (part.Name.StartsWith("Door", StringComparison.Ordinal))
            {
                part.GetComponent<MeshRenderer>()!.SharedMaterial = doorBlack;
            }
        }

        // The light bar sits across the roof just behind the windscreen.
        var p = design.body;
        // 0.45 + 0.06 = 0.51 of the length, about 0.3 m behind the roof's front edge.
        float roofF = p.roofFront + 0.06f;
        float roofY = car.Shape.Top(roofF);
        var bar = VehicleAssembler.Child(car.Root, "LightBar");
        // The bar's origin rests on the roof surface, so the base and beacon heights below are
        // measured from the roof.
        bar.Transform.LocalPosition = new Vector3(0f, roofY, car.Shape.Z(roofF));
        car.Fitting("LightBarBase", PartMeshes.LightBarBase(1.2f, 0.06f, 0.26f, DesignName + " Light Bar"), car.Trim, new Vector3(0f, 0.03f, 0f), bar);
        var red = new ColorRgba(1f, 0.04f, 0.04f, 1f);
        var blue = new ColorRgba(0.1f, 0.25f, 1f, 1f);
        // Attached before Finish so that its authoring check runs with the others, by which time
        // the loop has filled both arrays.
        var police = VehicleAssembler.Child<Zelvo_PoliceLights>(car.Root, "PoliceLights");
        police.redLights = new Light[3];
        police.blueLights = new Light[3];
        for (int i = 0; i < 3; i++)
        {
            // Centres fall at 0.14, 0.29 and 0.44 either side of the middle; lenses 0.13 wide
            // leave 0.02 between neighbours. Negative x is the car's left, hence red there.
            // Beacons start at zero intensity and do not join the assembler's lamp list, so Finish
            // does not hand them to the lights or damage components.
            float x = 0.14f + (i * 0.15f);
            police.redLights[i] = car.Beacon("Red_" + i, bar, new Vector3(-x, 0.1f, 0f), new Vector3(0.13f, 0.08f, 0.2f), red);
            police.blueLights[i] = car.Beacon("Blue_" + i, bar, new Vector3(x, 0.1f, 0f), new Vector3(0.13f, 0.08f, 0.2f), blue);
        }

        var template = car.Finish();
        // Finish has just given Paint its shut-line texture; copying it earlier would miss that.
        // The door panels share the body's texture coordinates, so their edges and handle recesses
        // line up.
        doorBlack.Texture = car.Paint.Texture;
        return template;
    }
}
