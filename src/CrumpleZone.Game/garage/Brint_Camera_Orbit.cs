namespace CrumpleZone.Game.Garage;

/// <summary>
/// The garage camera: circles the shown car slowly on its own and turns with the player's drag;
/// the automatic orbit stops at the first dragged frame and comes back 1.5 seconds after the last.
/// The shop turns it to the side of the car being chosen with <see cref="TurnTo"/>, and the automatic
/// orbit waits while it holds that view.
/// </summary>
public class Brint_Camera_Orbit : Component
{
    /// <summary>The centre of the orbit.</summary>
    public SceneObject? target;

    /// <summary>Distance from the target along the view axis.</summary>
    public float distance = 7.5f;

    /// <summary>Yaw gain, for drags and the automatic orbit.</summary>
    public float xSpeed = 150f;

    /// <summary>Pitch gain, for drags.</summary>
    public float ySpeed = 100f;

    /// <summary>The automatic orbit's rate, a share of <see cref="xSpeed"/> per second.</summary>
    public float orbitSpeed = 0.05f;

    /// <summary>Lowest pitch, degrees.</summary>
    public float yMinLimit = 10f;

    /// <summary>Highest pitch, degrees.</summary>
    public float yMaxLimit = 45f;

    /// <summary>Added to the camera's final place, in the world.</summary>
    public Vector3 offset = new(0f, -0.45f, 0f);

    private bool orbiting = true;
    private bool holding;
    private float orbitingTimer;
    private float x;
    private float y;
    private float x_Smoothed;
    private float y_Smoothed;

    /// <summary>Points the camera at the garage's spawn point and narrows its view, as the garage is built.</summary>
    public override void AuthoringReset()
    {
        if (!EngineObject.IsLive(target) && GameLoop.Current?.FindFirst<Brint_SceneManager>() is { } manager && manager.spawnPoint is { } spawn)
        {
            target = spawn.SceneObject;
        }

        if (GetComponent<Camera>() is { } camera)
        {
            camera.FieldOfView = 30f;
        }
    }

    /// <summary>True while a view asked for with <see cref="TurnTo"/> holds the automatic orbit back.</summary>
    public bool Holding => holding;

    /// <summary>
    /// Swings the view (smoothly, the shortest way round) to <paramref name="yaw"/> and
    /// <paramref name="pitch"/> degrees and keeps it there: the automatic orbit waits until
    /// <see cref="Release"/>; a drag still turns the view.
    /// </summary>
    public void TurnTo(float yaw, float pitch)
    {
        x += Mathx.DeltaAngle(x, yaw);
        y = Math.Clamp(pitch, yMinLimit, yMaxLimit);
        holding = true;
    }

    /// <summary>Lets the automatic orbit go on from where the view is.</summary>
    public void Release() => holding = false;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        var angles = Transform.EulerAngles;
        x = angles.Y;
        y = angles.X;
    }

    /// <inheritdoc />
    protected override void OnAfterUpdate()
    {
        float dt = Time.DeltaTime;
        var drag = Brint_UI_Drag.dragInput;
        if (!Mathx.ApproximatelyEqual(drag, Vector2.Zero))
        {
            orbiting = false;
            orbitingTimer = 1.5f;
        }

        if (orbitingTimer > 0f)
        {
            orbitingTimer -= dt;
        }
        else
        {
            orbitingTimer = 0f;
            orbiting = true;
        }

        if (orbiting && !holding)
        {
            x += orbitSpeed * xSpeed * dt;
        }

        x += drag.X * xSpeed * 0.02f;
        y += drag.Y * ySpeed * 0.02f;
        Brint_UI_Drag.ResetInputs();

        if (y < -360f)
        {
            y += 360f;
        }

        if (y > 360f)
        {
            y -= 360f;
        }

        y = Math.Clamp(y, yMinLimit, yMaxLimit);

        float factor = Mathx.Clamp01(dt * 10f);
        x_Smoothed += (x - x_Smoothed) * factor;
        y_Smoothed += (y - y_Smoothed) * factor;

        var rotation = Mathx.Euler(y_Smoothed, x_Smoothed, 0f);
        var centre = EngineObject.IsLive(target) ? target.Transform.Position : Vector3.Zero;
        var position = Vector3.Transform(new Vector3(0f, 0f, -distance), rotation) + centre + offset;
        Transform.Rotation = rotation;
        Transform.Position = position;
    }
}
