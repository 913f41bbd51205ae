using CrumpleZone.Game.Damage;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Fixtures;

/// <summary>
/// A small drivable vehicle at the origin facing +Z: a body mesh whose front face is a 3x3 grid at
/// z = 2 (plus one vertex at the back), a bonnet mesh, one wheel at the front right with a model,
/// a lights component with one headlamp, and a detachable bumper. Everything a test needs to see
/// a fault, nothing more.
/// </summary>
public sealed class DamageRig
{
    public static readonly Vector3 FrontCentre = new(0f, 0.5f, 2f);
    public static readonly Vector3 WheelPlace = new(0.8f, 0f, 1.2f);

    public SceneObject Root = null!;
    public Zelvo_CarController Car = null!;
    public Zelvo_Damage Damage = null!;
    public MeshFilter Body = null!;
    public MeshFilter Bonnet = null!;
    public Zelvo_WheelCollider Wheel = null!;
    public WheelCollider PhysicsWheel = null!;
    public Transform WheelModel = null!;
    public Zelvo_Lights Lights = null!;
    public Zelvo_Light Headlamp = null!;
    public Zelvo_DetachablePart Bumper = null!;
    public SceneObject Wall = null!;

    public static Vector3[] BodyVerts()
    {
        var list = new List<Vector3>();
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                list.Add(new Vector3(-0.5f + (0.5f * x), 0.5f * y, 2f));
            }
        }

        list.Add(new Vector3(0f, 0.5f, -2f));
        return list.ToArray();
    }

    public static Vector3[] BonnetVerts() => [new(-0.4f, 0.9f, 1.6f), new(0.4f, 0.9f, 1.6f), new(0f, 0.9f, 0.8f)];

    /// <summary>Builds the vehicle in the running loop; <paramref name="configure"/> sets damage fields before the first frame.</summary>
    public static DamageRig Build(Action<Zelvo_Damage>? configure = null, string name = "TestCar", int extraMeshes = 0, int bodyVertexCount = 0)
    {
        var rig = new DamageRig();
        rig.Root = new SceneObject(name);
        rig.Car = rig.Root.AddComponent<Zelvo_CarController>();

        var damageObject = Child(rig.Root, "Damage", Vector3.Zero);
        rig.Damage = damageObject.AddComponent<Zelvo_Damage>();
        configure?.Invoke(rig.Damage);

        rig.Body = AddMesh(rig.Root, "Body", Vector3.Zero, bodyVertexCount > 0 ? Grid(bodyVertexCount) : BodyVerts());
        rig.Bonnet = AddMesh(rig.Root, "Bonnet", Vector3.Zero, BonnetVerts());
        for (int i = 0; i < extraMeshes; i++)
        {
            AddMesh(rig.Root, "Panel" + i, Vector3.Zero, [new(0f, 0.2f, 2f), new(0.2f, 0.2f, 2f), new(0f, 0.4f, 2f)]);
        }

        var wheelObject = Child(rig.Root, "Wheel_FR", WheelPlace);
        rig.PhysicsWheel = wheelObject.AddComponent<WheelCollider>();
        rig.Wheel = wheelObject.AddComponent<Zelvo_WheelCollider>();
        var model = AddMesh(wheelObject, "WheelModel", Vector3.Zero, [new(0f, -0.3f, 0f), new(0f, 0.3f, 0f), new(0.1f, 0f, 0.3f)]);
        AddMesh(model.SceneObject, "Rim", Vector3.Zero, [new(0f, -0.2f, 0f), new(0f, 0.2f, 0f), new(0.1f, 0f, 0.2f)]);
        AddMesh(wheelObject, "Tyre", Vector3.Zero, [new(0f, -0.35f, 0f), new(0f, 0.35f, 0f), new(0.1f, 0f, 0.35f)]);
        rig.WheelModel = model.Transform;
        rig.Wheel.wheelModel = model.Transform;
        rig.Wheel.alignWheels = false;

        var lightsObject = Child(rig.Root, "Lights", Vector3.Zero);
        rig.Lights = lightsObject.AddComponent<Zelvo_Lights>();
        rig.Headlamp = Child(lightsObject, "Headlamp", new Vector3(0.6f, 0.5f, 2f)).AddComponent<Zelvo_Light>();

        rig.Bumper = Child(rig.Root, "Bumper", new Vector3(0f, 0.1f, 2.1f)).AddComponent<Zelvo_DetachablePart>();

        rig.Wall = new SceneObject("Wall");
        rig.Wall.Transform.Position = new Vector3(0f, 0f, 10f);
        return rig;
    }

    /// <summary>A square grid of about <paramref name="count"/> vertices over the car's front.</summary>
    public static Vector3[] Grid(int count)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        var verts = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            verts[i] = new Vector3(-1f + (2f * (i % side) / side), 1.2f * (i / side) / side, 2f + (0.05f * MathF.Sin(i)));
        }

        return verts;
    }

    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    public static MeshFilter AddMesh(SceneObject parent, string name, Vector3 localPosition, Vector3[] verts)
    {
        var filter = Child(parent, name, localPosition).AddComponent<MeshFilter>();
        filter.SharedMesh = new Mesh(name) { Vertices = verts };
        return filter;
    }

    /// <summary>A collision with the wall at <paramref name="point"/> whose impulse vector has length <paramref name="impulseLength"/>.</summary>
    public Collision Hit(Vector3 point, float impulseLength, int layer = 0) => new()
    {
        SceneObject = Wall,
        Layer = layer,
        Impulse = new Vector3(0f, 0f, -impulseLength),
        Contacts = [new ContactPoint(point, -Vector3.UnitZ, null, null, 0f)],
    };

    /// <summary>Hands a collision to the vehicle the way the physics does: through the controller.</summary>
    public void Crash(GameLoop loop, Vector3 point, float impulseLength, int layer = 0) => loop.SendCollisionBegin(Root, Hit(point, impulseLength, layer));

    public Vector3[] Stored(int mesh) => Damage.damagedMeshData![mesh].meshVerts;

    public Vector3[] Undamaged(int mesh) => Damage.originalMeshData![mesh].meshVerts;
}
