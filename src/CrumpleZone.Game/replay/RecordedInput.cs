namespace CrumpleZone.Game.Replay;

/// <summary>The player's controls at one sample of a crash recording.</summary>
internal readonly record struct RecordedInput(float Throttle, float Brake, float Steer, float Handbrake);
