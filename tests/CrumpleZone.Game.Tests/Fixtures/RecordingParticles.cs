using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Fixtures;

/// <summary>Particles add-on that writes "particles" into a shared list when a collision reaches it.</summary>
internal sealed class RecordingParticles : Zelvo_Particles
{
    public static List<string>? Order;

    public override void OnCollision(Collision collision) => Order?.Add("particles");
}
