using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Fixtures;

/// <summary>Audio add-on that writes "audio" into a shared list when a collision reaches it.</summary>
internal sealed class RecordingAudio : Zelvo_Audio
{
    public static List<string>? Order;

    public override void OnCollision(Collision collision) => Order?.Add("audio");
}
