using CrumpleZone.Game.Damage;

namespace CrumpleZone.Game.Tests.Damage;

/// <summary>
/// The scene keeps a few ready loose copies per wheel design, shared by its cars: a crowd of cars
/// of one design does not carry a parked copy per wheel, and a shared copy torn off one car looks
/// like that car's wheel, not the one it was made from.
/// </summary>
public sealed class ReadyWheelPoolTests : DamageTest
{
    private static void OnlyTheWheel(Zelvo_Damage d) => d.partDamage = false;

    private void TearOff(DamageRig car)
    {
        var knock = car.Hit(DamageRig.WheelPlace, 100000f);
        for (int k = 0; k < 3; k++)
        {
            Loop.SendCollisionBegin(car.Root, knock);
        }
    }

    [Fact]
    public void Cars_of_one_design_share_a_few_ready_copies_that_take_on_the_looks_of_the_wheel_they_replace()
    {
        var cars = Enumerable.Range(0, 5).Select(i => DamageRig.Build(OnlyTheWheel, name: "Car" + i)).ToArray();
        Frames(20);
        Assert.Equal(ReadyWheelPool.FirstReady, Loop.AllObjects().Count(o => o.Name == "Ready wheel copy"));

        // Two cars lose their wheel: both loose wheels come out of the pool (nothing new is made),
        // each showing its own car's meshes.
        int objects = Loop.AllObjects().Count;
        TearOff(cars[1]);
        TearOff(cars[3]);
        Frames(2);
        Assert.Equal(objects, Loop.AllObjects().Count);
        var loose = Loop.AllObjects().Where(o => o.Name == "WheelModel(Clone)").ToList();
        Assert.Equal(2, loose.Count);
        foreach (var car in new[] { cars[1], cars[3] })
        {
            var own = car.WheelModel.SceneObject.GetComponentsInChildren<MeshFilter>(true).Select(f => f.SharedMesh).ToArray();
            Assert.Contains(loose, o => o.GetComponentsInChildren<MeshFilter>(true).Select(f => f.SharedMesh).SequenceEqual(own));
        }

        Assert.Equal(ReadyWheelPool.FirstReady - 2, Loop.AllObjects().Count(o => o.Name == "Ready wheel copy"));

        // Repaired, each car has its wheel back and the copies are parked again for any car.
        cars[1].Damage.EnableRepair();
        cars[3].Damage.EnableRepair();
        Frames(3);
        Assert.True(cars[1].PhysicsWheel.Enabled && cars[3].PhysicsWheel.Enabled);
        Assert.DoesNotContain(Loop.AllObjects(), o => o.Name == "WheelModel(Clone)");
        Assert.Equal(ReadyWheelPool.FirstReady, Loop.AllObjects().Count(o => o.Name == "Ready wheel copy"));
    }
}
