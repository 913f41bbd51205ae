using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Physics;

namespace CrumpleZone.Engine.Tests.Physics;

public sealed class ShelvedBodyTests : PhysicsTest
{
    [Fact]
    public void A_shelved_body_is_out_of_play_until_it_is_brought_back_as_it_was()
    {
        Ground();
        var shelf = Box("shelved", new Vector3(0f, 2f, 0f), Vector3.One, mass: 40f);
        RunSteps(1);
        shelf.Shelved = true;

        // Nothing finds it, nothing lands on it and it does not fall.
        var dropped = Box("dropped", new Vector3(0f, 4f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        RunSeconds(2f);
        Assert.False(PhysicsQueries.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 7.6f, LayerMask.All), $"the ray hit {hit.Collider?.Name}");
        Assert.Equal(0.25f, dropped.Transform.Position.Y, 0.05f);
        Assert.Equal(new Vector3(0f, 2f, 0f), shelf.Transform.Position);

        // Back, it falls as it would have and rests on what is under it, at its mass.
        dropped.SceneObject.Transform.Position = new Vector3(5f, 0.25f, 0f);
        shelf.Shelved = false;
        RunSeconds(2f);
        Assert.Equal(0.5f, shelf.Transform.Position.Y, 0.05f);
        Assert.Equal(40f, shelf.Mass);
        Assert.True(PhysicsQueries.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out hit, 20f, LayerMask.All));
        Assert.Same(shelf.SceneObject, hit.Collider!.SceneObject);
    }
}
