/*
 * Holds every design in the catalogue to one common structure, so that the driving, damage and
 * lighting code can rely on finding its pieces. Most tests are theories run once per design name:
 * they build the car's template and check its components, body mesh, wheels, lamps and detachable
 * parts. Several of them end by comparing counts with the damage component's own lists, because a
 * piece missing there would not be known to it. The remaining tests compare designs with each
 * other, look at the police car's light bar, and make sure that spawned copies do not share a body
 * mesh.
 */
using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Content;

public sealed class VehicleDesignTests : IDisposable
{
    /// <summary>
    /// Made anew for each test, as xUnit creates an instance per test, and disposed with it.
    /// </summary>
    private readonly TestLoop _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Passes names, not built cars: xUnit reads this static data apart from the test instance and
    /// its loop, so each test builds its own car. CarDetailTests draws on the same list.
    /// </summary>
    public static TheoryData<string> Designs()
    {
        var data = new TheoryData<string>();
        foreach (var entry in VehicleDesigns.All)
        {
            data.Add(entry.Name);
        }

        return data;
    }

    private static SceneObject Build(string name) => VehicleDesigns.Find(name)!.Create();

    [Fact]
    public void Catalogue_offers_at_least_five_designs_with_distinct_names()
    {
        Assert.True(VehicleDesigns.All.Count >= 5);
        // Find looks designs up by name, so two entries with one name could not be told apart.
        Assert.Equal(VehicleDesigns.All.Count, VehicleDesigns.All.Select(e => e.Name).Distinct().Count());
        Assert.Null(VehicleDesigns.Find("No Such Car"));
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void Design_is_a_template_on_the_kit_structure(string name)
    {
        var car = Build(name);

        Assert.True(car.IsTemplate);
        Assert.Equal(name, car.Name);
        var controller = car.GetComponent<Zelvo_CarController>();
        Assert.NotNull(controller);
        Assert.NotNull(car.GetComponent<PhysicsBody>());
        // The pattern fails on a missing collider as well as on a wrong one. The hull must be
        // convex and have more than 8 points, which a plain box would not, without passing the
        // collider's own limit.
        Assert.True(car.GetComponent<MeshCollider>() is { Convex: true, VertexCount: > 8 and <= MeshCollider.MaxHullPoints });

        // The controller finds every sub-component on a direct child.
        Assert.NotNull(controller!.Engine);
        Assert.NotNull(controller.Gearbox);
        Assert.NotNull(controller.Differential);
        Assert.NotNull(controller.Stability);
        Assert.NotNull(controller.Axles);
        Assert.NotNull(controller.Lights);
        Assert.NotNull(controller.Damage);
        Assert.NotNull(controller.Particles);
        Assert.NotNull(controller.Audio);
        Assert.NotNull(controller.OtherAddonsManager);
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void Design_has_a_readable_body_within_budget(string name)
    {
        var car = Build(name);
        var body = car.Transform.Find("Body")!.SceneObject;
        var mesh = body.GetComponent<MeshFilter>()!.SharedMesh!;

        Assert.True(mesh.IsReadable);
        // The lower bound keeps enough vertices for dents to show, the upper one keeps the cost of
        // a car in check.
        Assert.InRange(mesh.VertexCount, 8000, 30000);
        MeshChecks.AssertValid(mesh);
        MeshChecks.AssertClosed(mesh);
        Assert.Equal(2, body.GetComponent<MeshRenderer>()!.MaterialCount);
        // The damage component must point at the very mesh that is drawn, and at no other filter;
        // dents made in a different mesh would not be seen.
        Assert.Same(mesh, car.GetComponentInChildren<Zelvo_Damage>(true)!.meshFilters.Single()!.SharedMesh);
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void Design_has_four_wheels_with_tyre_and_rim_models(string name)
    {
        var car = Build(name);
        var wheels = car.GetComponentsInChildren<Zelvo_WheelCollider>(true);

        Assert.Equal(4, wheels.Length);
        foreach (var wheel in wheels)
        {
            Assert.NotNull(wheel.WheelCollider);
            var model = wheel.wheelModel!;
            Assert.NotNull(model.SceneObject.GetComponent<MeshFilter>()?.SharedMesh);
            // The search includes the model object itself, which carries the tyre, so that one is
            // filtered out and exactly one other mesh, the rim, must remain.
            var rim = model.SceneObject.GetComponentsInChildren<MeshFilter>(true).Where(f => f.SceneObject != model.SceneObject).Single();
            Assert.NotNull(rim.SharedMesh);

            // Wheels sit under the body's outline, not floating beside it.
            Vector3 p = wheel.Transform.LocalPosition;
            var bodyBounds = car.Transform.Find("Body")!.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!.Bounds;
            // The absolute value lets one range serve left and right wheels. Extents are half
            // sizes, so the upper end is the body's side.
            Assert.InRange(MathF.Abs(p.X), 0.4f, bodyBounds.Extents.X);
            Assert.InRange(p.Z, bodyBounds.Min.Z, bodyBounds.Max.Z);
        }

        var axles = car.GetComponentInChildren<Zelvo_Axles>(true)!;
        Assert.Equal(2, axles.axles.Length);
        // Two powered wheels are the least allowed, which fits front, rear or all-wheel drive.
        Assert.True(axles.PoweredWheelCount >= 2);
        Assert.Equal(wheels.Length, car.GetComponentInChildren<Zelvo_Damage>(true)!.wheels.Length);
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void Design_has_every_kind_of_lamp_under_its_lights(string name)
    {
        var car = Build(name);
        var lights = car.GetComponentInChildren<Zelvo_Lights>(true)!;
        var lamps = lights.SceneObject.GetComponentsInChildren<Zelvo_Light>(true);
        // A set, since only the presence of each role matters here; the brake lamps are counted
        // further down.
        var roles = lamps.Select(l => l.role).ToHashSet();

        Assert.Contains(Zelvo_Light.LightRole.LowBeam, roles);
        Assert.Contains(Zelvo_Light.LightRole.Brake, roles);
        Assert.Contains(Zelvo_Light.LightRole.Reverse, roles);
        Assert.Contains(Zelvo_Light.LightRole.IndicatorLeft, roles);
        Assert.Contains(Zelvo_Light.LightRole.IndicatorRight, roles);
        Assert.All(lamps, l => Assert.NotNull(l.lampRenderer));
        // Only the low beams have to be spot lights. The other roles are not held to a type.
        Assert.All(lamps.Where(l => l.role == Zelvo_Light.LightRole.LowBeam), l => Assert.Equal(LightType.Spot, l.lightSource!.Type));

        // Head lamps at the nose, a pair of brake lamps at the tail and the third one high in the
        // middle behind the cabin.
        Assert.All(lamps.Where(l => l.role == Zelvo_Light.LightRole.LowBeam), l => Assert.True(l.Transform.LocalPosition.Z > 1f));
        var brakes = lamps.Where(l => l.role == Zelvo_Light.LightRole.Brake).ToArray();
        Assert.Equal(3, brakes.Length);
        // The pair is told from the third lamp by its place: more than a metre behind the centre
        // and over 30 cm to the side.
        var pair = brakes.Where(l => l.Transform.LocalPosition.Z < -1f && MathF.Abs(l.Transform.LocalPosition.X) > 0.3f).ToArray();
        Assert.Equal(2, pair.Length);
        // The third lamp must be the only one within a centimetre of the middle line, and at least
        // 30 cm higher than the pair.
        var third = Assert.Single(brakes, l => MathF.Abs(l.Transform.LocalPosition.X) < 0.01f);
        Assert.True(third.Transform.LocalPosition.Z < 0f && third.Transform.LocalPosition.Y > pair[0].Transform.LocalPosition.Y + 0.3f, $"third brake light at {third.Transform.LocalPosition}");
        Assert.Equal(lamps.Length, car.GetComponentInChildren<Zelvo_Damage>(true)!.lights.Length);
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void Design_has_three_or_more_detachable_parts_with_colliders(string name)
    {
        var car = Build(name);
        var parts = car.GetComponentsInChildren<Zelvo_DetachablePart>(true);

        Assert.True(parts.Length >= 3, $"{name} has {parts.Length} parts");
        foreach (var part in parts)
        {
            Assert.NotEmpty(part.colliders);
            // The array can have entries and still hold nulls, so its length alone is not enough.
            Assert.All(part.colliders, c => Assert.NotNull(c));
            Assert.NotNull(part.GetComponent<MeshFilter>()?.SharedMesh);
            MeshChecks.AssertValid(part.GetComponent<MeshFilter>()!.SharedMesh!);
        }

        // Compares the parts found in the hierarchy with the damage component's list, so a part
        // that was built but not registered fails here.
        Assert.Equal(parts.Length, car.GetComponentInChildren<Zelvo_Damage>(true)!.parts.Length);
    }

    [Fact]
    public void No_two_designs_share_all_their_figures()
    {
        // The four figures form a tuple, which is equal only when all of them match. Two designs
        // may therefore share a mass or a final drive, as long as something else differs.
        var figures = VehicleDesigns.All.Select(e =>
        {
            var car = e.Create();
            return (
                torque: car.GetComponentInChildren<Zelvo_Engine>(true)!.maximumTorqueAsNM,
                traction: car.GetComponentInChildren<Zelvo_Stability>(true)!.tractionHelperStrength,
                finalDrive: car.GetComponentInChildren<Zelvo_Differential>(true)!.finalDriveRatio,
                mass: car.GetComponent<PhysicsBody>()!.Mass);
        }).ToList();

        for (int a = 0; a < figures.Count; a++)
        {
            // Starting at a + 1 compares each pair once and never a design with itself; five
            // designs make ten pairs.
            for (int b = a + 1; b < figures.Count; b++)
            {
                Assert.NotEqual(figures[a], figures[b]);
            }
        }
    }

    [Fact]
    public void Designs_differ_in_silhouette_and_colour()
    {
        var looks = VehicleDesigns.All.Select(e =>
        {
            var body = e.Create().Transform.Find("Body")!.SceneObject;
            // The size of the bounding box serves as the outline, so two bodies shaped differently
            // inside the same box would still count as alike.
            var size = body.GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Size;
            var paint = body.GetComponent<MeshRenderer>()!.SharedMaterials[0]!.BaseColor;
            return (size, paint);
        }).ToList();

        for (int a = 0; a < looks.Count; a++)
        {
            for (int b = a + 1; b < looks.Count; b++)
            {
                // The distance combines the differences in width, height and length: 6 cm more in
                // length alone is enough, 3 cm alone is not.
                Assert.True(Vector3.Distance(looks[a].size, looks[b].size) > 0.05f, $"designs {a} and {b} have the same outline");
                Assert.False(looks[a].paint.Equals(looks[b].paint), $"designs {a} and {b} have the same paint");
            }
        }
    }

    [Fact]
    public void Police_cruiser_carries_red_and_blue_lamps_on_a_roof_bar()
    {
        var car = PoliceCruiser.Create();
        var bar = car.Transform.Find("LightBar")!;
        var lamps = bar.SceneObject.GetComponentsInChildren<Light>(true);
        // Colours are judged by a strong channel and a weak opposite one, so a white lamp, strong
        // in both, counts as neither red nor blue.
        var red = lamps.Where(l => l.Color.R > 0.8f && l.Color.B < 0.3f).ToArray();
        var blue = lamps.Where(l => l.Color.B > 0.8f && l.Color.R < 0.3f).ToArray();

        Assert.NotEmpty(red);
        Assert.NotEmpty(blue);
        // The lamps begin dark, so a car that has just been built does not flash by itself.
        Assert.All(lamps, l => Assert.Equal(0f, l.Intensity));
        var body = car.Transform.Find("Body")!.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!.Bounds;
        // The bar's height is compared with the top of the body mesh, with 5 cm allowed for
        // sinking into the roof.
        Assert.True(bar.LocalPosition.Y > body.Max.Y - 0.05f, "the bar stands on the roof");
    }

    [Fact]
    public void Spawned_copies_get_their_own_body_mesh_to_dent()
    {
        var template = Saloon.Create();
        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);

        // Mesh is read here, not SharedMesh as elsewhere: it gives the copy a mesh of its own, so
        // a dent in one car does not appear in the others from the same template.
        var ma = a.Transform.Find("Body")!.SceneObject.GetComponent<MeshFilter>()!.Mesh;
        var mb = b.Transform.Find("Body")!.SceneObject.GetComponent<MeshFilter>()!.Mesh;

        Assert.NotSame(ma, mb);
        // The copy must keep the whole body, and an equal vertex count shows that nothing was lost
        // on the way.
        Assert.Equal(ma.VertexCount, mb.VertexCount);
    }
}
