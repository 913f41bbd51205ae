using System.Numerics;

namespace CrumpleZone.Engine.Input;

/// <summary>One finger on the screen this frame; positions in pixels, top-left origin, y down.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
