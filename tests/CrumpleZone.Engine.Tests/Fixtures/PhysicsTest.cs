using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Physics;

namespace CrumpleZone.Engine.Tests.Fixtures;

/// <summary>A fresh loop (with the built-in layer names, as every reset leaves them), and builders for the usual test bodies.</summary>
public abstract class PhysicsTest : LoopTest
{
    protected const float Step = 0.02f;

    protected PhysicsWorld World => PhysicsWorld.For(Loop);

    /// <summary>A static 200 x 1 x 200 m slab whose top is at y = 0.</summary>
    protected static BoxCollider Ground(int layer = 0)
    {
        var ground = new SceneObject("ground") { Layer = layer };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(200f, 1f, 200f);
        return box;
    }

    protected static PhysicsBody Box(string name, Vector3 position, Vector3 size, float mass = 1f, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        var body = obj.AddComponent<PhysicsBody>();
        body.Mass = mass;
        return body;
    }

    protected void RunSeconds(float seconds) => Loop.RunSeconds(seconds, Step);

    protected void RunSteps(int steps) => Loop.RunFrames(steps, Step);
}
