/*
 * Checks the geometry of transforms: conversion between local and world space, parenting, and
 * moving and turning. Expected values are worked out by hand with right angles and simple scales,
 * so each case can be followed on paper. Angles are in degrees, and a yaw of 90 turns +Z to +X and
 * +X to -Z, which most of the expected values rest on. Poses are built by one helper and compared
 * within a small tolerance.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;

namespace CrumpleZone.Engine.Tests.Core;

public sealed class TransformTests : LoopTest
{
    /// <summary>
    /// Compares by distance, because rotation leaves small float errors that an exact comparison
    /// would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(Mathx.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The pose is written as local values, so with a parent it is relative to that parent, and
    /// without one it is the world pose.
    /// </summary>
    private static Transform Placed(Vector3 position, Vector3 euler, float scale, Transform? parent = null)
    {
        var t = new SceneObject("t").Transform;
        t.SetParent(parent, false);
        t.LocalPosition = position;
        t.LocalEulerAngles = euler;
        t.LocalScale = new Vector3(scale);
        return t;
    }

    /// <summary>
    /// A point takes scale, rotation and position: in the second row (1,0,0) doubles to (2,0,0),
    /// turns to (0,0,-2) and lands at (1,2,1). A direction takes the rotation only and keeps its
    /// length. A vector takes scale and rotation but no position, so the same input gives (0,0,-2).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3, Vector3> Conversions() => new()
    {
        // conversion, position, euler, scale, local input, world output
        { "point", Vector3.Zero, Vector3.Zero, 1f, new(1, 2, 3), new(1, 2, 3) },
        { "point", new(1, 2, 3), new(0, 90, 0), 2f, new(1, 0, 0), new(1, 2, 1) },
        { "point", new(1, 2, 3), new(0, 90, 0), 2f, new(0, 0, 1), new(3, 2, 3) },
        { "point", new(0, 5, 0), new(90, 0, 0), 1f, new(0, 0, 1), new(0, 4, 0) },
        { "point", Vector3.Zero, new(0, 0, 90), 3f, new(0, 1, 0), new(-3, 0, 0) },
        { "direction", new(1, 2, 3), new(0, 90, 0), 2f, new(1, 0, 0), new(0, 0, -1) },
        { "direction", new(1, 2, 3), new(0, 90, 0), 2f, Vector3.UnitZ, Vector3.UnitX },
        { "direction", Vector3.Zero, new(90, 0, 0), 5f, Vector3.UnitZ, -Vector3.UnitY },
        { "vector", new(1, 2, 3), new(0, 90, 0), 2f, new(1, 0, 0), new(0, 0, -2) },
        { "vector", new(9, 9, 9), new(0, 0, 90), 0.5f, new(0, 2, 0), new(-1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Local_to_world_conversions_and_back(string conversion, Vector3 position, Vector3 euler, float scale, Vector3 local, Vector3 world)
    {
        var t = Placed(position, euler, scale);

        switch (conversion)
        {
            case "point":
                Near(world, t.TransformPoint(local));
                Near(local, t.InverseTransformPoint(world));
                break;
            case "direction":
                Near(world, t.TransformDirection(local));
                Near(local, t.InverseTransformDirection(world));
                break;
            // Handles the "vector" rows, and would also take a misspelt conversion name.
            default:
                Near(world, t.TransformVector(local));
                Near(local, t.InverseTransformVector(world));
                break;
        }
    }

    [Fact]
    public void A_child_pose_composes_with_its_parents()
    {
        var parent = Placed(new(10, 0, 0), new(0, 90, 0), 2f);
        var child = Placed(new(0, 0, 5), new(0, 90, 0), 1f, parent);

        // The parent doubles (0,0,5) to (0,0,10), turns it to (10,0,0) and adds its own position.
        // The two yaws add up to 180, so the child looks along -Z.
        Near(new(20, 0, 0), child.Position);
        Near(-Vector3.UnitZ, child.Forward);
        SameRotation(Mathx.Euler(0, 180, 0), child.Rotation);
        Near(new(2, 2, 2), child.LossyScale);
        Near(child.Position, parent.TransformPoint(child.LocalPosition));

        // The child keeps its offset of (10,0,0) from the parent and moves along with it.
        parent.Position = new(0, 1, 0);
        Near(new(10, 1, 0), child.Position);
    }

    [Fact]
    public void Setting_world_values_under_a_parent_stores_the_matching_local_ones()
    {
        var parent = Placed(new(1, 1, 1), new(0, 90, 0), 2f);
        var child = Placed(Vector3.Zero, Vector3.Zero, 1f, parent);

        // Works backwards from the world offset (2,0,0): undoing the yaw gives (0,0,2), and
        // halving it for the scale gives (0,0,1). The parent's yaw of 90 likewise needs a local
        // yaw of -90 to cancel it.
        child.Position = new(3, 1, 1);
        child.Rotation = Quaternion.Identity;

        Near(new(0, 0, 1), child.LocalPosition);
        SameRotation(Mathx.Euler(0, -90, 0), child.LocalRotation);
        // Setting the rotation after the position must not move the child.
        Near(new(3, 1, 1), child.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_or_the_local_pose(bool worldPositionStays)
    {
        var parent = Placed(new(5, 0, 0), new(0, 90, 0), 2f);
        var t = Placed(new(1, 2, 3), new(0, 0, 30), 1f);

        // Keeping the world pose rewrites the local values, so under a parent of scale 2 the local
        // scale becomes one half. Otherwise the local values stay and the object jumps: (1,2,3)
        // becomes (2,4,6), turns to (6,4,-2) and ends at (11,4,-2).
        t.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            Near(new(1, 2, 3), t.Position);
            SameRotation(Mathx.Euler(0, 0, 30), t.Rotation);
            Near(Vector3.One, t.LossyScale);
        }
        else
        {
            Near(new(1, 2, 3), t.LocalPosition);
            Near(parent.TransformPoint(new(1, 2, 3)), t.Position);
            Near(new(2, 2, 2), t.LossyScale);
        }

        Assert.Same(parent, t.Parent);
        Assert.Same(t, parent.GetChild(0));
        // The scene lists only objects without a parent as roots, so parenting takes the object
        // off that list and detaching puts it back.
        Assert.DoesNotContain(t.SceneObject, Loop.ActiveScene!.RootObjects);

        t.SetParent(null, true);
        Assert.Contains(t.SceneObject, Loop.ActiveScene!.RootObjects);
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var parent = Placed(Vector3.Zero, Vector3.Zero, 1f);
        var child = Placed(Vector3.Zero, Vector3.Zero, 1f, parent);

        // Accepting this would close a loop in the hierarchy, and a walk up the parents would
        // never reach a root.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void Translate_moves_along_own_axes_in_self_space_and_world_axes_in_world_space()
    {
        var t = Placed(Vector3.Zero, new(0, 90, 0), 3f);

        // Self space is the default. The step follows the object's rotation but not its scale, so
        // it moves 1 along X and not 3.
        t.Translate(Vector3.UnitZ);
        Near(Vector3.UnitX, t.Position);

        t.Translate(Vector3.UnitZ, Space.World);
        Near(new(1, 0, 1), t.Position);
    }

    [Fact]
    public void Rotate_turns_about_own_or_world_axes()
    {
        var self = Placed(Vector3.Zero, new(0, 0, 90), 1f);
        // The order of the turns decides the result. About its own axes the yaw acts first, taking
        // forward to +X, and the roll of 90 then carries that to +Y. About the world axes the roll
        // comes first and leaves forward on +Z, and the yaw then takes it to +X.
        self.Rotate(new Vector3(0, 90, 0), Space.Self);
        Near(Vector3.UnitY, self.Forward);

        var world = Placed(Vector3.Zero, new(0, 0, 90), 1f);
        world.Rotate(new Vector3(0, 90, 0), Space.World);
        Near(Vector3.UnitX, world.Forward);

        var axis = Placed(Vector3.Zero, Vector3.Zero, 1f);
        axis.Rotate(Vector3.UnitY, 90f);
        Near(Vector3.UnitX, axis.Forward);
    }

    [Fact]
    public void Rotate_around_a_point_moves_the_position_and_turns_the_object()
    {
        var t = Placed(new(2, 0, 0), Vector3.Zero, 1f);

        // The offset from the pivot, (1,0,0), turns to (0,0,-1), which puts the object at
        // (1,0,-1). Its own rotation takes the same 90 degrees.
        t.RotateAround(new Vector3(1, 0, 0), Vector3.UnitY, 90f);

        Near(new(1, 0, -1), t.Position);
        Near(Vector3.UnitX, t.Forward);
    }

    [Fact]
    public void Euler_angles_read_back_in_degrees_within_zero_to_360()
    {
        // Each angle wraps by a full turn: -30 to 330, -90 to 270 and 370 to 10. Without a parent
        // the local and the world angles agree.
        var t = Placed(Vector3.Zero, new(-30, -90, 370), 1f);

        Near(new(330, 270, 10), t.LocalEulerAngles);
        Near(new(330, 270, 10), t.EulerAngles);
    }
}
