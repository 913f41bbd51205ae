/*
 * Checks when meshes and materials are shared between objects and when an object gets a copy of
 * its own. Reading MeshFilter.Mesh makes the private copy on first use, while SharedMesh only
 * shows what is in use now, so the order of reads matters in these tests. Renderer materials
 * follow the same pattern with Material and SharedMaterial. Most cases damage or recolour one
 * object and then look for the change in the others.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.Rendering;

namespace CrumpleZone.Engine.Tests.Rendering;

public sealed class MeshFilterTests : LoopTest
{

    /// <summary>
    /// Builds a new mesh at each call, so two calls give different objects with equal contents. The
    /// triangle spans 0 to 1 in X and Y and is flat in Z.
    /// </summary>
    private static Mesh Model() => new("body")
    {
        Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0)],
        Triangles = [0, 1, 2],
    };

    /// <summary>
    /// The mesh and renderer sit on a child of the root, so callers have to search the children of
    /// an instance to reach them.
    /// </summary>
    private static SceneObject VehicleTemplate(Mesh model)
    {
        var root = SceneObject.CreateTemplate("Vehicle");
        var body = SceneObject.CreateTemplate("Body");
        body.Transform.SetParent(root.Transform, false);
        body.AddComponent<MeshFilter>().SharedMesh = model;
        body.AddComponent<MeshRenderer>().SharedMaterial = new Material("paint", ColorRgba.Red);
        return root;
    }

    /// <summary>
    /// Goes through filter.Mesh, so the first dent also gives the filter its own copy. The changed
    /// array takes effect through SetVertices.
    /// </summary>
    private static void Dent(MeshFilter filter)
    {
        var v = filter.Mesh.Vertices;
        v[0] = new Vector3(0, 0, -0.5f);
        filter.Mesh.SetVertices(v);
    }

    [Fact]
    public void Mesh_makes_one_copy_per_object_and_leaves_the_shared_model_alone()
    {
        var model = Model();
        var filter = new SceneObject("car").AddComponent<MeshFilter>();
        filter.SharedMesh = model;

        var own = filter.Mesh;

        Assert.NotSame(model, own);
        Assert.Same(own, filter.Mesh);
        // Once the copy exists, SharedMesh returns it too and no longer the model.
        Assert.Same(own, filter.SharedMesh);
        Dent(filter);
        Assert.Equal(Vector3.Zero, model.VerticesSpan[0]);
    }

    [Fact]
    public void Two_vehicles_built_from_one_model_deform_independently()
    {
        var model = Model();
        var template = VehicleTemplate(model);
        var a = EngineObject.Instantiate(template).GetComponentInChildren<MeshFilter>()!;
        var b = EngineObject.Instantiate(template).GetComponentInChildren<MeshFilter>()!;

        // Has to come before Dent and any read of Mesh, as either would replace the shared model
        // with a copy.
        Assert.Same(model, a.SharedMesh);
        Assert.Same(model, b.SharedMesh);

        Dent(a);

        Assert.Equal(new Vector3(0, 0, -0.5f), a.Mesh.VerticesSpan[0]);
        Assert.Equal(Vector3.Zero, b.Mesh.VerticesSpan[0]);
        Assert.Equal(Vector3.Zero, model.VerticesSpan[0]);
        Assert.NotSame(a.Mesh, b.Mesh);
    }

    [Fact]
    public void A_copy_of_an_object_with_its_own_mesh_makes_a_mesh_of_its_own()
    {
        var original = new SceneObject("car");
        var filter = original.AddComponent<MeshFilter>();
        filter.SharedMesh = Model();
        Dent(filter);
        var ownBefore = filter.Mesh;

        var copy = EngineObject.Instantiate(original).GetComponent<MeshFilter>()!;

        // The copy starts from the dented shape but writes into a mesh of its own.
        Assert.Same(ownBefore, copy.SharedMesh);
        // The clone refers to the original's own mesh but does not own it, so its first read of
        // Mesh copies again.
        Assert.False(copy.HasOwnMesh);
        var v = copy.Mesh.Vertices;
        v[1] = new Vector3(5, 5, 5);
        copy.Mesh.SetVertices(v);

        Assert.NotSame(ownBefore, copy.Mesh);
        Assert.Equal(new Vector3(0, 1, 0), filter.Mesh.VerticesSpan[1]);
        Assert.Equal(new Vector3(0, 0, -0.5f), copy.Mesh.VerticesSpan[0]);
        Assert.Same(ownBefore, filter.Mesh);
    }

    [Fact]
    public void Setting_the_shared_mesh_gives_up_the_own_copy()
    {
        var filter = new SceneObject("car").AddComponent<MeshFilter>();
        filter.SharedMesh = Model();
        // Read only for its effect: it creates the own copy that the assignment below must drop.
        _ = filter.Mesh;
        var replacement = Model();

        filter.SharedMesh = replacement;

        Assert.False(filter.HasOwnMesh);
        Assert.NotSame(replacement, filter.Mesh);
    }

    [Fact]
    public void Renderer_materials_are_copied_per_renderer_but_shared_materials_stay_shared()
    {
        var template = VehicleTemplate(Model());
        var a = EngineObject.Instantiate(template).GetComponentInChildren<MeshRenderer>()!;
        var b = EngineObject.Instantiate(template).GetComponentInChildren<MeshRenderer>()!;
        Assert.Same(a.SharedMaterial, b.SharedMaterial);

        // Reading Material gives this renderer its own copy, so the glow must not reach the
        // template's material or the other instance.
        a.Material!.EmissiveColor = new ColorRgba(4f, 4f, 0f);

        Assert.Equal(ColorRgba.Black, b.Material!.EmissiveColor);
        Assert.Same(a.Material, a.Material);
        Assert.NotSame(a.Material, b.Material);
    }

    [Fact]
    public void Renderer_bounds_follow_the_transform()
    {
        var obj = new SceneObject("box");
        obj.AddComponent<MeshFilter>().SharedMesh = Model();
        var renderer = obj.AddComponent<MeshRenderer>();
        obj.Transform.Position = new Vector3(10, 0, 0);
        obj.Transform.LocalScale = new Vector3(2, 2, 2);

        var b = renderer.Bounds;

        // The model's 0 to 1 extent is doubled by the scale and then moved by 10 in X, giving 10
        // to 12 in X and 0 to 2 in Y.
        Assert.True(Mathx.ApproximatelyEqual(new Vector3(10, 0, 0), b.Min), $"{b.Min}");
        Assert.True(Mathx.ApproximatelyEqual(new Vector3(12, 2, 0), b.Max), $"{b.Max}");
    }
}
