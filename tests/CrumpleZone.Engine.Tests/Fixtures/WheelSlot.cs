using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Fixtures;

/// <summary>An authored struct naming a part of its vehicle.</summary>
[Serializable]
public struct WheelSlot
{
    public Transform? Wheel;
    public float Radius;
}
