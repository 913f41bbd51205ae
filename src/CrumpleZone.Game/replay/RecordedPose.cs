namespace CrumpleZone.Game.Replay;

/// <summary>Where one body was at one sample of a crash recording, in world space.</summary>
internal readonly record struct RecordedPose(Vector3 Position, Quaternion Rotation);
