/*
 * Checks which camera counts as the main one and how points travel between world, screen and clip
 * space. Each test builds its own cameras in the scene and compares results with values worked out
 * by hand or with a round trip. An unmoved camera sits at the origin looking along +Z, which is
 * why the plain cases place their points there.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.Rendering;

namespace CrumpleZone.Engine.Tests.Rendering;

public sealed class CameraTests : LoopTest
{

    [Fact]
    public void Main_prefers_the_tagged_camera_and_skips_disabled_ones()
    {
        var first = new SceneObject("first").AddComponent<Camera>();
        var tagged = new SceneObject("tagged") { Tag = "MainCamera" }.AddComponent<Camera>();

        Assert.Same(tagged, Camera.Main);

        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);

        // Switching off the object must hide its camera just as disabling the component does.
        first.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    public static TheoryData<Vector3> WorldPoints() => new()
    {
        new Vector3(0, 0, 10),
        new Vector3(3, -2, 7),
        new Vector3(-20, 5, 50),
    };

    [Theory]
    [MemberData(nameof(WorldPoints))]
    public void A_screen_ray_passes_back_through_the_world_point(Vector3 world)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(1, 2, -3);
        cam.Transform.Rotation = Mathx.Euler(10, 30, 0);
        // The test point is given in the camera's own space, so its Z is the depth expected back
        // in screen.Z.
        Vector3 target = cam.Transform.TransformPoint(world);

        Vector3 screen = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projects the target onto the ray to find the nearest point on it. This relies on the ray
        // direction having unit length.
        Vector3 closest = ray.GetPoint(Vector3.Dot(target - ray.Origin, ray.Direction));

        Assert.True(Vector3.Distance(target, closest) < 1e-3f, $"{target} vs {closest}");
        Assert.Equal(world.Z, screen.Z, 3);
    }

    [Fact]
    public void A_point_straight_ahead_lands_in_the_middle_and_up_is_towards_the_top_row()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();

        Vector3 centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Vector3 above = cam.WorldToScreenPoint(new Vector3(0, 1, 10));
        Vector3 right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));

        // The middle of a 1280 x 720 view. Screen Y grows downwards, so a higher point has a
        // smaller Y.
        Assert.Equal(640f, centre.X, 3);
        Assert.Equal(360f, centre.Y, 3);
        Assert.True(above.Y < centre.Y);
        Assert.True(right.X > centre.X);
    }

    [Fact]
    public void The_projection_puts_the_near_and_far_planes_at_the_ends_of_clip_depth()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.NearClip = 0.5f;
        cam.FarClip = 100f;
        var viewProj = cam.ViewMatrix * cam.ProjectionMatrix;

        // Vectors multiply from the left, so the view comes before the projection. Dividing Z by W
        // then gives the depth, from -1 at the near plane to 1 at the far one.
        var near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), viewProj);
        var far = Vector4.Transform(new Vector4(0, 0, 100f, 1), viewProj);

        Assert.Equal(-1f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
    }
}
