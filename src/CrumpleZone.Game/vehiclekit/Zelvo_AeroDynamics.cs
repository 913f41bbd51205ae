namespace CrumpleZone.Game.VehicleKit;

/// <summary>Air on the body: drag against the motion and downforce that grows with speed.</summary>
public sealed class Zelvo_AeroDynamics : Zelvo_Component
{
    /// <summary>Newtons of downforce per (metre per second) squared.</summary>
    public float downForce = 1.2f;

    /// <summary>Newtons of drag per (metre per second) squared.</summary>
    public float airResistance = 0.4f;

    /// <summary>Newtons of rolling resistance per metre per second, while the car moves.</summary>
    public float wheelResistance = 15f;

    /// <summary>
    /// Pushes the body with drag against its velocity and downforce along the car's down; called by the
    /// controller each physics step, nothing below 0.01 m/s.
    /// </summary>
    public void Step(PhysicsBody body, Transform vehicle)
    {
        Vector3 velocity = body.Velocity;
        float speed = velocity.Length();
        if (speed < 0.01f)
        {
            return;
        }

        Vector3 drag = -velocity * ((airResistance * speed) + wheelResistance);
        Vector3 down = -vehicle.Up * (downForce * speed * speed);
        body.AddForce(drag + down);
    }
}
