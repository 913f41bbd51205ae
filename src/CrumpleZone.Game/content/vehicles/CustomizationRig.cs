using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Content.Vehicles;

/// <summary>
/// The customisation shop's parts on a road car, under its customizer: the three spoiler models
/// on the boot (hidden until chosen), the decal slots on both flanks between the wheel arches,
/// the neon slot under the floor, and the performance upgrades. Spoilers are built before the
/// paint manager gathers its renderers, so the painted ones take the car's colour.
/// </summary>
public static class CustomizationRig
{
    /// <summary>The neon colours the shop offers, in its order.</summary>
    public static readonly ColorRgba[] NeonColors =
    [
        new(0.1f, 0.85f, 1f, 1f),
        new(1f, 0.15f, 0.75f, 1f),
        new(0.35f, 1f, 0.3f, 1f),
        new(0.55f, 0.3f, 1f, 1f),
        new(1f, 0.55f, 0.1f, 1f),
    ];

    /// <summary>The names the shop and the options screen give <see cref="NeonColors"/>, in the same order.</summary>
    public static readonly string[] NeonNames = ["Ice Blue", "Hot Pink", "Lime", "Violet", "Amber"];

    /// <summary>The spoiler models, on the body's boot, for the spoiler manager that <see cref="Build"/> makes.</summary>
    public static SceneObject?[] Spoilers(VehicleAssembler a)
    {
        var shape = a.Shape;
        // Just ahead of the tail, where the boot lid (or the hatch's roof edge, or the bed's tailgate) ends.
        float f = shape.HasBed ? 0.97f : 0.94f;
        float width = shape.HalfWidth(f) * 2f;
        var spoilers = new SceneObject?[SpoilerMeshes.Names.Length];
        for (int i = 0; i < spoilers.Length; i++)
        {
            var spoiler = VehicleAssembler.Child(a.Root, "Spoiler_" + SpoilerMeshes.Names[i].Replace(" ", "", StringComparison.Ordinal));
            spoiler.Transform.LocalPosition = new Vector3(0f, shape.Top(f) - 0.01f, shape.Z(f));
            var spoilerMesh = SpoilerMeshes.Build(i, width, a.Design.designName + " " + SpoilerMeshes.Names[i]);
            VehicleAssembler.PlainPaint(spoilerMesh);
            spoiler.AddComponent<MeshFilter>().SharedMesh = spoilerMesh;
            spoiler.AddComponent<MeshRenderer>().SharedMaterials = [a.Paint, a.Trim];
            spoiler.SetActive(false);
            spoilers[i] = spoiler;
        }

        return spoilers;
    }

    /// <summary>Spoiler, decal and neon managers and the upgrade manager under <paramref name="customizer"/>.</summary>
    public static void Build(VehicleAssembler a, Zelvo_Customizer customizer, SceneObject?[] spoilers)
    {
        var shape = a.Shape;
        var p = shape.Profile;
        string name = a.Design.designName;

        VehicleAssembler.Child<Zelvo_SpoilerManager>(customizer.SceneObject, "SpoilerManager").spoilers = spoilers;

        var decals = VehicleAssembler.Child<Zelvo_DecalManager>(customizer.SceneObject, "DecalManager");
        var materials = new Material?[DecalTextures.Names.Length];
        for (int i = 0; i < materials.Length; i++)
        {
            materials[i] = new Material(name + " Decal " + DecalTextures.Names[i], ColorRgba.White) { Texture = DecalTextures.Build(i), Smoothness = 0.6f };
        }

        decals.decals = materials;
        float front = 0.3f, rear = 0.7f;
        float length = (rear - front) * p.length;
        float bottom = p.groundClearance + 0.12f;
        float top = p.beltHeight - 0.06f;
        float height = MathF.Min(top - bottom, length * 0.5f);
        float z = shape.Z((front + rear) * 0.5f);
        float y = bottom + ((top - bottom) * 0.5f);
        float half = shape.HalfWidthAt((front + rear) * 0.5f, y);
        var left = Slot<Zelvo_VehicleUpgrade_Decal>(decals.SceneObject, "Decal_Left", new Vector3(-half, y, z), Vector3.UnitX, new Vector3(length, height, 0.5f));
        var right = Slot<Zelvo_VehicleUpgrade_Decal>(decals.SceneObject, "Decal_Right", new Vector3(half, y, z), -Vector3.UnitX, new Vector3(length, height, 0.5f));
        decals.slots = [left, right];

        var neon = VehicleAssembler.Child<Zelvo_NeonManager>(customizer.SceneObject, "NeonManager");
        neon.neonMaterial = new Material(name + " Neon", ColorRgba.White) { Texture = DecalTextures.NeonGlow(), ShaderName = "Unlit", EmissiveColor = ColorRgba.White };
        neon.slot = Slot<Zelvo_VehicleUpgrade_Neon>(neon.SceneObject, "Neon", Vector3.Zero, -Vector3.UnitY, new Vector3(p.width + 1.1f, p.length + 1.2f, 0.6f));

        // The four upgrades made here with the design's strengths; the manager finds them by name.
        var upgrades = VehicleAssembler.Child<Zelvo_VehicleUpgrade_UpgradeManager>(customizer.SceneObject, "Upgrades");
        var d = a.Design;
        VehicleAssembler.Child<Zelvo_VehicleUpgrade_Engine>(upgrades.SceneObject, "Engine").efficiency = d.engineUpgradeEfficiency;
        VehicleAssembler.Child<Zelvo_VehicleUpgrade_Brake>(upgrades.SceneObject, "Brake");
        var handling = VehicleAssembler.Child<Zelvo_VehicleUpgrade_Handling>(upgrades.SceneObject, "Handling");
        handling.efficiency = d.handlingUpgradeEfficiency;
        handling.lowering = d.handlingUpgradeLowering;
        VehicleAssembler.Child<Zelvo_VehicleUpgrade_Speed>(upgrades.SceneObject, "Speed").efficiency = d.speedUpgradeEfficiency;
    }

    // A slot whose projector looks along `toward` (the box's depth), x across the decal, y up it.
    private static T Slot<T>(SceneObject parent, string name, Vector3 position, Vector3 toward, Vector3 size)
        where T : Zelvo_Component, new()
    {
        var slot = VehicleAssembler.Child<T>(parent, name);
        slot.Transform.LocalPosition = position;
        var up = MathF.Abs(toward.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY;
        slot.Transform.LocalRotation = Mathx.LookRotation(toward, up);
        var projector = slot.SceneObject.AddComponent<DecalProjector>();
        projector.Size = size;
        return slot;
    }
}
