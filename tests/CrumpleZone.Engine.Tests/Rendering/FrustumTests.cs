using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.Rendering;

namespace CrumpleZone.Engine.Tests.Rendering;

public sealed class FrustumTests : LoopTest
{
    public static TheoryData<Vector3, bool> Boxes => new()
    {
        { new Vector3(0f, 0f, 10f), true },      // straight ahead
        { new Vector3(0f, 0f, -10f), false },    // behind
        { new Vector3(30f, 0f, 10f), false },    // far off to the right
        { new Vector3(-30f, 0f, 10f), false },   // and to the left
        { new Vector3(0f, 30f, 10f), false },    // above
        { new Vector3(11f, 0f, 10f), true },     // across the right edge
        { new Vector3(0f, 0f, 400f), true },     // far ahead: the draw distance cuts it, not the frustum
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_is_seen_unless_it_lies_wholly_outside_a_side_of_the_view(Vector3 centre, bool seen)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 60f;
        var frustum = new Frustum(cam.ViewMatrix * cam.ProjectionFor(16f / 9f));

        Assert.Equal(seen, frustum.Sees(new Bounds(centre, new Vector3(2f, 2f, 2f))));
    }
}
