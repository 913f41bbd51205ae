/*
 * Builds a projector under a parent scaled by two and maps points of its unit box, which spans
 * -0.5 to 0.5 on each axis, into the world. The centre and one face centre per axis together pin
 * down the position, size and turn of the box.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Rendering;

namespace CrumpleZone.Engine.Tests.Rendering;

/// <summary>Where a decal projector's box lies in the world, for both scale modes.</summary>
public sealed class DecalProjectorTests
{
    /// <summary>
    /// The size is (1, 2, 0.5): one mode keeps it as given, the other doubles it with the parent's
    /// scale.
    /// </summary>
    [Theory]
    [InlineData(DecalScaleMode.ScaleInvariant, 1f, 2f, 0.5f)]
    [InlineData(DecalScaleMode.InheritFromHierarchy, 2f, 4f, 1f)]
    public void The_box_is_sized_placed_and_turned_with_its_object(DecalScaleMode mode, float width, float height, float depth)
    {
        var parent = SceneObject.CreateTemplate("Car");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var slot = SceneObject.CreateTemplate("Slot");
        slot.Transform.SetParent(parent.Transform, false);
        // The parent's scale still moves the slot to x = 2 in both modes.
        slot.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        // Looking along -x: the box's depth runs along the world's -x, its width along +z.
        slot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        var projector = slot.AddComponent<DecalProjector>();
        projector.Size = new Vector3(1f, 2f, 0.5f);
        projector.Pivot = Vector3.Zero;
        projector.ScaleMode = mode;

        var m = projector.BoxToWorld;

        Assert.Equal(new Vector3(2f, 0f, 0f), Vector3.Transform(Vector3.Zero, m));
        AssertNear(new Vector3(2f, 0f, width * 0.5f), Vector3.Transform(new Vector3(0.5f, 0f, 0f), m));
        AssertNear(new Vector3(2f, height * 0.5f, 0f), Vector3.Transform(new Vector3(0f, 0.5f, 0f), m));
        // The depth face lies towards -x, at 1.75 or 1.5 depending on the mode.
        AssertNear(new Vector3(2f - (depth * 0.5f), 0f, 0f), Vector3.Transform(new Vector3(0f, 0f, 0.5f), m));
        AssertNear(-Vector3.UnitX, slot.Transform.Forward);
    }

    /// <summary>
    /// Needed because a quarter turn in floats leaves tiny remainders, so exact equality would
    /// fail.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
