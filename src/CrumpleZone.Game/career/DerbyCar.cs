using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Career;

/// <summary>One car of a derby: the player's or a rival's, with its health, its points and its place once out.</summary>
public sealed class DerbyCar
{
    /// <summary>The car.</summary>
    public Zelvo_CarController car = null!;

    /// <summary>The rival's driver; none for the player's car.</summary>
    public DerbyDriver? driver;

    /// <summary>What is left of the car, 100 to 0: each unit of damage it takes costs the derby's health per unit.</summary>
    public float health = 100f;

    /// <summary>Points for the damage it dealt to the other cars.</summary>
    public float points;

    /// <summary>True once wrecked, rolled over for too long or retired.</summary>
    public bool isOut;

    /// <summary>Its finishing place once out (or at the end), 1 for the winner.</summary>
    public int place;

    /// <summary>Seconds it has lain on its side or roof.</summary>
    public float upsideDownFor;

    /// <summary>Its velocity before the current physics step, which knocks are weighed with.</summary>
    public Vector3 velocity;

    /// <summary>True for the player's car.</summary>
    public bool IsPlayer => driver is null;
}
