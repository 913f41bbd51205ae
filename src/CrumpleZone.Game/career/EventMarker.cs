using CrumpleZone.Game.Vehicle;

namespace CrumpleZone.Game.Career;

/// <summary>
/// A glowing pad in the world that starts its event when the player's car drives onto it; near it,
/// the HUD line names the event and says to drive onto the pad. It starts the event once per
/// visit: the car has to leave the pad before it can start it again.
/// </summary>
public sealed class EventMarker : Component
{
    /// <summary>The event the pad starts.</summary>
    public EventRunner? runner;

    /// <summary>Radius of the pad, metres: the car's middle inside it starts the event.</summary>
    public float radius = 4f;

    /// <summary>Within this many metres the HUD line names the event.</summary>
    public float hintRadius = 18f;

    private bool _armed;
    private string _hint = "";

    /// <summary>What the HUD line says near the pad.</summary>
    public string Hint => _hint;

    /// <summary>Whether a point is close enough for the hint.</summary>
    public bool IsNear(Vector3 point) => FlatDistance(point) <= hintRadius;

    /// <summary>First frame: the hint's text.</summary>
    protected override void OnStart()
    {
        if (runner is not null)
        {
            // Short enough for the HUD line in every event; the goal comes with the countdown.
            _hint = runner.Event.title + ": drive onto the pad to start";
        }
    }

    /// <summary>Each frame: the car on the pad starts the event, once per visit.</summary>
    protected override void OnUpdate()
    {
        var car = Zelvo_SceneManager.Instance.activePlayerVehicle;
        if (!EngineObject.IsLive(car) || runner is null)
        {
            return;
        }

        Vector3 at = car.Transform.Position;
        bool on = FlatDistance(at) <= radius && MathF.Abs(at.Y - Transform.Position.Y) < 3f;
        if (!on)
        {
            _armed = true;
            return;
        }

        if (_armed && EventRunner.Active is null)
        {
            _armed = false;
            runner.Begin();
        }
    }

    private float FlatDistance(Vector3 point)
    {
        Vector3 d = point - Transform.Position;
        return MathF.Sqrt((d.X * d.X) + (d.Z * d.Z));
    }
}
