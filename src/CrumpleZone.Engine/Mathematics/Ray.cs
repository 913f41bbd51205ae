using System.Numerics;

namespace CrumpleZone.Engine.Mathematics;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>
    /// The point <paramref name="distance"/> along the ray; metres when the direction is a unit vector.
    /// </summary>
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}
