using System.Globalization;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Career;

/// <summary>
/// The time trial: a standing-start lap of the road loop through every gate in order, the last gate
/// being the line the car starts behind. Timed in physics steps, the finish placed within its step,
/// so the time does not depend on the frame rate. The best lap is kept as a ghost
/// (<see cref="GhostTrack"/>, under <see cref="GhostKey"/> in the same store transaction as the best
/// time) and drives beside the car as a see-through copy on the next try. The loop is closed to its
/// traffic for the lap. Pays for finishing and the medal (<see cref="Payouts.Lap"/>).
/// </summary>
public sealed class LapEvent : EventRunner
{
    /// <summary>The preference key of the best lap's ghost.</summary>
    public const string GhostKey = "Career_Lap_Ghost";

    /// <summary>The gates' middles, in driving order; the last is the finish line.</summary>
    public Vector3[] gates = [];

    /// <summary>The way each gate is crossed, flat unit vectors.</summary>
    public Vector3[] gateForward = [];

    /// <summary>Half of each gate's width, metres: the road's half width and a margin.</summary>
    public float gateHalfWidth = 9f;

    /// <summary>Seconds after which a lap is given up (240 by default).</summary>
    public float timeLimit = 240f;

    /// <summary>Seconds between the ghost's poses.</summary>
    public float ghostInterval = 0.1f;

    /// <summary>Shows the best lap; set by the scene builder.</summary>
    public LapGhost? ghost;

    /// <summary>
    /// The cars that use the loop (its traffic), looked up when a lap starts: the loop is closed to
    /// them for the lap, so every lap is driven on the same empty road. Set by the scene builder.
    /// </summary>
    public Func<IEnumerable<SceneObject>>? roadUsers;

    /// <summary>A closed-off car comes back once the player's car is at least this far from it, metres.</summary>
    public float reopenDistance = 12f;

    /// <summary>The lap's time so far, seconds.</summary>
    public float lapTime;

    /// <summary>The next gate to pass.</summary>
    public int nextGate;

    private readonly List<SceneObject> _closedOff = new();
    private GhostTrack _recording = new();
    private Vector3 _lastPosition;
    private float _nextPose;
    private float? _finished;
    private int _shownTenths = -1;
    private int _shownGate = -1;
    private string _bestText = "";
    private string _line = "";

    /// <inheritdoc/>
    public override CareerEvent Event => CareerEvent.Lap;

    /// <inheritdoc/>
    public override string HudLine()
    {
        int tenths = (int)(lapTime * 10f);
        if (tenths != _shownTenths || nextGate != _shownGate)
        {
            _shownTenths = tenths;
            _shownGate = nextGate;
            var c = CultureInfo.InvariantCulture;
            string clock = string.Create(c, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
            _line = string.Create(c, $"{Event.title}   {clock}   gate {Math.Min(nextGate + 1, gates.Length)}/{gates.Length}{_bestText}");
        }

        return _line;
    }

    /// <inheritdoc/>
    protected override void OnBegin(Zelvo_CarController car)
    {
        lapTime = 0f;
        nextGate = 0;
        _finished = null;
        _nextPose = 0f;
        _recording = new GhostTrack { interval = ghostInterval };
        _lastPosition = car.Transform.Position;
        _shownTenths = -1;
        var best = CareerRecords.Read(Event).Best;
        _bestText = best is { } b ? "   best " + Event.Format(b) : "";
        ShowGhost(car);
        CloseRoad();
    }

    /// <inheritdoc/>
    protected override void OnGo(Zelvo_CarController car) => _lastPosition = car.Transform.Position;

    /// <summary>Each physics step: the clock, the ghost's recording and the gates.</summary>
    protected override void OnPhysicsStep()
    {
        if (!IsRunning || _finished is not null || Player is not { } car)
        {
            return;
        }

        float dt = Time.FixedDeltaTime;
        Vector3 position = car.Transform.Position;
        if (lapTime >= _nextPose)
        {
            _recording.poses.Add((position, car.Transform.Rotation));
            _nextPose += ghostInterval;
        }

        if (nextGate < gates.Length && Crosses(nextGate, _lastPosition, position, out float fraction))
        {
            nextGate++;
            if (nextGate == gates.Length)
            {
                _finished = lapTime + (fraction * dt);
            }
        }

        lapTime += dt;
        _lastPosition = position;
    }

    /// <inheritdoc/>
    protected override void OnRunning(Zelvo_CarController car)
    {
        ghost?.Place(lapTime);
        if (_finished is { } time)
        {
            var before = CareerRecords.Read(Event).Best;
            string medal = Payouts.LapMedal(time) ?? "none";
            string versus = before is { } b ? string.Create(CultureInfo.InvariantCulture, $"\nYour best   {Event.Format(b)}   ({time - b:+0.00;-0.00} s)") : "";
            Finish(time, Payouts.Lap(time), $"Lap time   {Event.Format(time)}\nMedal   {medal}{versus}", (GhostKey, _recording.Encode()));
        }
        else if (lapTime > timeLimit)
        {
            Fail($"Lap given up after {timeLimit:F0} s.");
        }
    }

    /// <inheritdoc/>
    protected override void OnCleared() => ghost?.Hide();

    /// <summary>Each frame: the event's work, and once it is over the closed-off cars come back where the player's car is clear of them.</summary>
    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (phase == Phase.Idle && _closedOff.Count > 0)
        {
            Reopen();
        }
    }

    private void CloseRoad()
    {
        if (roadUsers is null)
        {
            return;
        }

        foreach (var user in roadUsers())
        {
            if (EngineObject.IsLive(user) && user.ActiveSelf)
            {
                user.SetActive(false);
                _closedOff.Add(user);
            }
        }
    }

    private void Reopen()
    {
        var car = Player;
        for (int i = _closedOff.Count - 1; i >= 0; i--)
        {
            var user = _closedOff[i];
            if (!EngineObject.IsLive(user))
            {
                _closedOff.RemoveAt(i);
            }
            else if (car is null || Vector3.Distance(user.Transform.Position, car.Transform.Position) >= reopenDistance)
            {
                user.SetActive(true);
                _closedOff.RemoveAt(i);
            }
        }
    }

    /// <summary>Whether the move from <paramref name="from"/> to <paramref name="to"/> crosses gate <paramref name="gate"/> the right way, and where along the move.</summary>
    public bool Crosses(int gate, Vector3 from, Vector3 to, out float fraction)
    {
        fraction = 0f;
        if (gate < 0 || gate >= gates.Length || gate >= gateForward.Length)
        {
            return false;
        }

        Vector3 centre = gates[gate], forward = gateForward[gate];
        float before = Flat(from - centre, forward);
        float after = Flat(to - centre, forward);
        if (!(before < 0f && after >= 0f))
        {
            return false;
        }

        fraction = before / (before - after);
        Vector3 at = Vector3.Lerp(from, to, fraction);
        var side = new Vector3(forward.Z, 0f, -forward.X);
        return MathF.Abs(Flat(at - centre, side)) <= gateHalfWidth;
    }

    private static float Flat(Vector3 v, Vector3 axis) => (v.X * axis.X) + (v.Z * axis.Z);

    private void ShowGhost(Zelvo_CarController car)
    {
        if (ghost is null)
        {
            return;
        }

        ghost.Hide();
        string text = PreferenceStore.Shared.GetString(GhostKey);
        if (text.Length == 0)
        {
            return;
        }

        var track = GhostTrack.Decode(text, out string? problem);
        if (track is null)
        {
            Log.Warning($"The best lap's ghost ({GhostKey}) cannot be read ({problem}); this lap runs without it.", this);
            return;
        }

        ghost.Show(track, car);
        if (CareerRecords.Read(Event).Best is { } best)
        {
            Log.Info($"{Event.title}: racing the ghost of {Event.Format(best)}.", this);
        }
    }
}
