/*
 * Checks the axis-aligned box on its own and as the world box a rotated collider reports. The
 * first test grows a box by a point and another box; the second works out by hand where a turned,
 * off-centre collider lies.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.Physics;

namespace CrumpleZone.Engine.Tests.Physics;

public sealed class BoundsTests : PhysicsTest
{
    [Fact]
    public void Encapsulating_points_and_boxes_grows_the_box_to_just_take_them_in()
    {
        var b = new Bounds(Vector3.Zero, Vector3.Zero);
        b.Encapsulate(new Vector3(2f, -1f, 0f));
        // This box spans (-1, -1, 2) to (1, 1, 4). Joined with the (0, -1, 0) to (2, 0, 0) box so
        // far, it gives the corners expected below, which count as inside.
        b.Encapsulate(new Bounds(new Vector3(0f, 0f, 3f), new Vector3(2f, 2f, 2f)));

        Assert.Equal(new Vector3(-1f, -1f, 0f), b.Min);
        Assert.Equal(new Vector3(2f, 1f, 4f), b.Max);
        Assert.True(b.Contains(new Vector3(2f, 1f, 4f)));
        Assert.False(b.Contains(new Vector3(2.01f, 0f, 0f)));
        Assert.Equal(new Vector3(2f, 0f, 0f), b.ClosestPoint(new Vector3(5f, 0f, 0f)));
    }

    [Fact]
    public void A_turned_collider_reports_the_world_box_around_it()
    {
        var obj = new SceneObject("plank");
        obj.Transform.Position = new Vector3(10f, 0f, 0f);
        // A quarter turn about Y takes +X to -Z, so the local centre (1, 0, 0) lands at (10, 0,
        // -1) and the 4 m length runs along Z.
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 1f, 1f);
        box.Center = new Vector3(1f, 0f, 0f);

        var bounds = box.Bounds;

        Assert.Equal(10f, bounds.Center.X, 4);
        Assert.Equal(-1f, bounds.Center.Z, 4);
        Assert.Equal(new Vector3(1f, 1f, 4f), Round(bounds.Size));
        Assert.Equal(new Vector3(10.5f, 0f, -1f), Round(box.ClosestPointOnBounds(new Vector3(20f, 0f, -1f))));
    }

    /// <summary>
    /// Removes the small error the rotation leaves, so vectors can be compared exactly.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
