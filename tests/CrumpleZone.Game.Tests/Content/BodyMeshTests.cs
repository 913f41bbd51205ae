/*
 * Tests the car body both as a finished triangle mesh from BodyMeshGenerator.Build and as the
 * smooth surface of BodyShape, which gives a point for a fraction f along the car and an angle
 * round its section. Several tests build both and use shape.F to turn a vertex's Z back into f, so
 * mesh and shape have to come from the same profile. Shell validity, outward normals and the
 * window edge are run for four named profiles, the rest for one profile each. Checks that apply to
 * other models too are left to MeshChecks.
 */
using CrumpleZone.Game.Content.Vehicles;

namespace CrumpleZone.Game.Tests.Content;

public sealed class BodyMeshTests
{
    /// <summary>
    /// Each row overrides a few fields and keeps the defaults for the rest; the name labels the
    /// mesh and the failure messages. The pickup row has the same values as the profile in the bed
    /// test, so a change to one belongs in the other.
    /// </summary>
    public static TheoryData<string, BodyProfile> Profiles() => new()
    {
        { "default", new BodyProfile() },
        { "coarse", new BodyProfile { stations = 72, ringSamples = 112 } },
        { "pickup", new BodyProfile { bedStart = 0.5f, roofRear = 0.46f, rearWindowBase = 0.5f, bootHeight = 1.1f, tailHeight = 1.1f } },
        { "round", new BodyProfile { sectionRoundness = 2f, planRoundness = 2.5f, roofWidth = 0.6f } },
    };

    [Theory]
    [MemberData(nameof(Profiles))]
    public void Body_is_a_closed_valid_shell_within_the_vertex_budget(string name, BodyProfile profile)
    {
        var mesh = BodyMeshGenerator.Build(profile, name);

        Assert.InRange(mesh.VertexCount, 8000, 30000);
        MeshChecks.AssertValid(mesh);
        MeshChecks.AssertClosed(mesh);
    }

    [Theory]
    [MemberData(nameof(Profiles))]
    public void Body_normals_face_outwards(string name, BodyProfile profile)
    {
        var mesh = BodyMeshGenerator.Build(profile, name);
        var shape = new BodyShape(profile);

        // The bed's inner walls face the middle of the car, so a pickup is allowed a few.
        float share = MeshChecks.OutwardShare(mesh, p => shape.Centre(shape.F(p.Z)));
        Assert.True(share > 0.9f, $"only {share:P0} of the normals of {name} face outwards");
    }

    [Fact]
    public void Body_fills_the_drawn_outline()
    {
        var profile = new BodyProfile();
        var b = BodyMeshGenerator.Build(profile, "body").Bounds;

        // Size is the full extent of the box, so it compares with whole lengths, while Max.Y and
        // Min.Y are heights above the ground plane at Y = 0.
        Assert.Equal(profile.length, b.Size.Z, 0.02f);
        Assert.Equal(profile.width, b.Size.X, 0.02f);
        Assert.Equal(profile.roofHeight, b.Max.Y, 0.03f);
        Assert.Equal(profile.groundClearance, b.Min.Y, 0.01f);
    }

    [Fact]
    public void Glass_lies_above_the_belt_and_between_windscreen_and_rear_window()
    {
        var profile = new BodyProfile();
        var shape = new BodyShape(profile);
        var mesh = BodyMeshGenerator.Build(profile, "body");
        var v = mesh.Vertices;
        var glass = mesh.GetTriangles(BodyMeshGenerator.GlassSubMesh);
        var paint = mesh.GetTriangles(BodyMeshGenerator.PaintSubMesh);

        Assert.NotEmpty(glass);
        // Both arrays hold three indices per triangle, so comparing their lengths compares
        // triangle counts: paint needs more than twice as many as glass.
        Assert.True(paint.Length > glass.Length * 2, "most of the body is paint");
        for (int k = 0; k < glass.Length; k += 3)
        {
            // The centroid stands for the whole triangle, so one whose corner touches the belt
            // line still passes as long as its middle lies above it.
            Vector3 c = (v[glass[k]] + v[glass[k + 1]] + v[glass[k + 2]]) / 3f;
            Assert.True(c.Y > profile.beltHeight, $"glass at {c} is below the belt");
            Assert.InRange(shape.F(c.Z), profile.windscreenBase, profile.rearWindowBase);
        }
    }

    [Theory]
    [MemberData(nameof(Profiles))]
    public void Side_window_bottom_edge_runs_straight_along_the_belt(string name, BodyProfile profile)
    {
        var shape = new BodyShape(profile);
        var mesh = BodyMeshGenerator.Build(profile, name);
        var v = mesh.Vertices;
        // A vertex index found in both sets lies on a seam between glass and paint. This relies on
        // the two sub-meshes sharing vertices along the seam; with duplicated vertices the
        // intersection would be empty and the count check below would fail.
        var onGlass = new HashSet<int>(mesh.GetTriangles(BodyMeshGenerator.GlassSubMesh));
        var onPaint = new HashSet<int>(mesh.GetTriangles(BodyMeshGenerator.PaintSubMesh));
        float pillar = (profile.roofFront + profile.roofRear) * 0.5f;

        // Low on the side, away from the windscreen, the rear window base and the centre
        // pillar, the only place glass meets paint is the bottom edge of the side windows. The
        // skin steps where a wheel arch begins, so the edge is looked at outside the arches.
        var edge = onGlass.Where(onPaint.Contains).Select(k => v[k]).Where(p =>
        {
            float f = shape.F(p.Z);
            return f > profile.windscreenBase + 0.04f && f < profile.rearWindowBase - 0.04f && MathF.Abs(f - pillar) > 0.04f
                && !InArch(f, profile.frontAxle) && !InArch(f, profile.rearAxle)
                && MathF.Abs(p.X) > 0.5f * shape.HalfWidth(f) && p.Y < profile.beltHeight + 0.15f;
        }).ToList();

        // Comes before Min and Max, which throw on an empty list, and also stops the straightness
        // check from passing on a handful of points.
        Assert.True(edge.Count > 20, $"{name} has only {edge.Count} vertices on the bottom edge of its side windows");
        float low = edge.Min(p => p.Y), high = edge.Max(p => p.Y);
        Assert.True(low >= profile.beltHeight, $"{name}: side glass reaches down to {low}, below the belt at {profile.beltHeight}");
        Assert.True(high - low < 0.004f, $"{name}: bottom edge of the side windows wanders between {low} and {high}");

        // f and axle are fractions of the car's length, so their difference is multiplied by the
        // length before it is compared with the radius. The extra 0.02 also drops vertices right
        // at the step in the skin.
        bool InArch(float f, float axle) => MathF.Abs(f - axle) * profile.length < profile.archRadius + 0.02f;
    }

    [Fact]
    public void Wheel_arch_lifts_the_underside_over_the_axle_only()
    {
        var profile = new BodyProfile();
        var shape = new BodyShape(profile);

        // Bottom gives the height of the underside at a fraction along the car. Over an axle it
        // has to clear the axle's height by more than half the arch radius, while halfway along it
        // is back at ground clearance.
        Assert.True(shape.Bottom(profile.frontAxle) > profile.axleHeight + (profile.archRadius * 0.5f));
        Assert.True(shape.Bottom(profile.rearAxle) > profile.axleHeight + (profile.archRadius * 0.5f));
        Assert.Equal(profile.groundClearance, shape.Bottom(0.5f), 1e-4f);
    }

    [Fact]
    public void Pickup_bed_is_sunk_below_its_side_rails()
    {
        var profile = new BodyProfile { bedStart = 0.5f, roofRear = 0.46f, rearWindowBase = 0.5f, bootHeight = 1.1f, tailHeight = 1.1f };
        var shape = new BodyShape(profile);
        // Three quarters along the car, well behind the bed's start at 0.5.
        float f = 0.75f;

        float floor = shape.Point(f, MathF.PI * 0.5f).Y;
        float rail = 0f;
        // Angle 0 points to the right side and a quarter turn points straight up, so the sweep
        // climbs from the flank to the middle of the bed. The highest point on the way is the
        // rail, and the point at the quarter turn is the floor.
        for (float a = 0f; a < MathF.PI * 0.5f; a += 0.01f)
        {
            rail = MathF.Max(rail, shape.Point(f, a).Y);
        }

        Assert.True(rail - floor > profile.bedDepth * 0.8f, $"bed floor {floor} against rail {rail}");
    }

    [Fact]
    public void Left_and_right_sides_are_mirror_images()
    {
        var shape = new BodyShape(new BodyProfile());
        for (float f = 0.05f; f < 1f; f += 0.1f)
        {
            for (float a = -1.4f; a < 1.4f; a += 0.35f)
            {
                Vector3 right = shape.Point(f, a);
                // Taking the angle from pi mirrors it about the vertical: 0.35 on the right pairs
                // with about 2.79 on the left, which flips the sign of X and keeps Y.
                Vector3 left = shape.Point(f, MathF.PI - a);
                Assert.Equal(right.X, -left.X, 1e-3f);
                Assert.Equal(right.Y, left.Y, 1e-3f);
            }
        }
    }
}
