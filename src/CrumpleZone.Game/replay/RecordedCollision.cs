namespace CrumpleZone.Game.Replay;

/// <summary>
/// One collision a car's damage took in: when, which recorded car, how hard (the scaled impulse)
/// and where, and the run of dents it made in the record's dent ring.
/// </summary>
internal readonly record struct RecordedCollision(double Time, int Car, float Impulse, Vector3 Point, int FirstDent, int DentCount);
