using System.Globalization;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Replay;

/// <summary>
/// The player's way into the crash replay. P opens the last 20 seconds (after a hard crash a
/// notice offers it) and closes it again; while it is open: Space plays and pauses, Left/Right
/// scrub, Up/Down change the speed between full and 1/8, Home goes back to just before the impact,
/// A/D circle the free camera round the impact, W/S bring it nearer or farther, U/J raise and
/// lower it, F6 saves the replay and F7 loads the saved one. Closing puts the scene back as it was.
/// </summary>
public sealed class CrashReplayControls : Component
{
    /// <summary>Opens and closes the replay.</summary>
    public const Key OpenKey = Key.P;

    /// <summary>Saves the replay being watched.</summary>
    public const Key SaveKey = Key.F6;

    /// <summary>Loads the saved replay.</summary>
    public const Key LoadKey = Key.F7;

    /// <summary>Slowest replay speed: an eighth.</summary>
    public const float MinimumSpeed = 0.125f;
    private const float NoticeSeconds = 4f;
    private const float ScrubSpeed = 2f;
    private const float LeadIn = 2f;

    private static readonly string[] SpeedTexts = ["1/8x", "1/4x", "1/2x", "1x"];

    private CrashReplay? _replay;
    private float _orbitBase;
    private Label? _label;
    private Zelvo_Camera? _rig;
    private bool _rigEnabled;
    private Vector3 _cameraPosition;
    private Quaternion _cameraRotation;
    private double _noticeFor = -1;
    private float _noticeLeft;
    private string _message = "";
    private float _messageLeft;
    private Task<string>? _saving;
    private Task<(CrashRecord? Record, string Error)>? _loading;
    private string _status = "";
    private double _statusTime = double.NaN;
    private float _statusSpeed;
    private bool _statusPlaying;
    private bool _statusChanged;
    private string _statusMessage = "";
    private string _statusText = "";

    /// <summary>The scene's recorder, whose record P opens.</summary>
    public CrashRecorder? recorder;

    /// <summary>The replay being watched, if any.</summary>
    internal CrashReplay? Replay => _replay;

    /// <summary>The replay plays; off, it holds still where it is.</summary>
    public bool Playing { get; private set; }

    /// <summary>Replay seconds per second of real time: 1, 1/2, 1/4 or 1/8.</summary>
    public float Speed { get; private set; } = 1f;

    /// <summary>Degrees the free camera stands round the impact; A and D turn it (35 to start).</summary>
    public float Yaw { get; set; } = 35f;

    /// <summary>Degrees the free camera looks down onto the impact, from -5 to 85 (20 to start).</summary>
    public float Pitch { get; set; } = 20f;

    /// <summary>Metres from the free camera to the impact, from 2 to 40 (8 to start).</summary>
    public float Distance { get; set; } = 8f;

    /// <summary>The last sentence shown to the player (saved, loaded, refused, ...).</summary>
    public string Message => _message;

    /// <summary>
    /// Each frame, in real time: finishes saves and loads, offers the replay after a hard crash, and takes
    /// the replay's keys.
    /// </summary>
    protected override void OnUpdate()
    {
        float dt = Engine.Core.Time.UnscaledDeltaTime;
        FinishDiskWork();
        if (recorder is not null && recorder.LastHardCrash > _noticeFor && _replay is null)
        {
            _noticeFor = recorder.LastHardCrash;
            _noticeLeft = NoticeSeconds;
        }

        if (Input.GetKeyDown(OpenKey))
        {
            if (_replay is null)
            {
                Open(recorder?.Record);
            }
            else
            {
                Close();
            }
        }

        if (Input.GetKeyDown(LoadKey))
        {
            LoadSaved();
        }

        if (_replay is not null)
        {
            Drive(_replay, dt);
        }

        _noticeLeft -= dt;
        _messageLeft -= dt;
        UpdateLabel();
    }

    /// <summary>Closes the replay, putting the scene back.</summary>
    protected override void OnDestroyed() => Close();

    /// <summary>Starts watching <paramref name="record"/> from just before its hardest impact; false when there is nothing recorded.</summary>
    internal bool Open(CrashRecord? record)
    {
        if (record is null || record.FrameCount < 2)
        {
            Say("Nothing has been recorded yet.");
            return false;
        }

        Close();
        if (recorder is not null)
        {
            recorder.Paused = true;
        }

        _replay = new CrashReplay(record);
        _replay.Begin();
        var (impact, point, car) = _replay.Impact();

        // The camera starts on the car's side of the impact, looking at it past the car's flank.
        _replay.Show(impact);
        var carTransform = car >= 0 ? record.Cars[car]?.CarController?.Transform : null;
        Vector3 away = carTransform is not null ? carTransform.Position - point : -Vector3.UnitZ;
        _orbitBase = away.LengthSquared() > 1e-4f ? MathF.Atan2(away.X, away.Z) * Mathx.Rad2Deg : 180f;
        _replay.Show(impact - LeadIn);
        Playing = true;
        Speed = 1f;
        _noticeLeft = 0f;
        TakeCamera();
        return true;
    }

    /// <summary>Stops watching and puts the scene back as it was when the replay opened.</summary>
    public void Close()
    {
        if (_replay is null)
        {
            return;
        }

        _replay.End();
        _replay = null;
        Playing = false;
        GiveCameraBack();
        if (recorder is not null)
        {
            recorder.Paused = false;
        }
    }

    /// <summary>Shows the replay at <paramref name="time"/> (the record's clock).</summary>
    public void Seek(double time)
    {
        _replay?.Show(time);
        PlaceCamera();
    }

    /// <summary>Starts saving the replay being watched as the game's replay file; the outcome shows in <see cref="Message"/>.</summary>
    public void SaveCurrent()
    {
        if (_replay is not null && _saving is null)
        {
            _saving = CrashReplayLibrary.Save(_replay.Record, Application.DataFolder);
        }
    }

    /// <summary>Starts loading the game's replay file; it opens when it is valid for this scene, else <see cref="Message"/> says why not.</summary>
    public void LoadSaved()
    {
        _loading ??= CrashReplayLibrary.Read(Application.DataFolder);
    }

    /// <summary>Whether a save or a load is still under way.</summary>
    public bool Busy => _saving is not null || _loading is not null;

    /// <summary>Plays or pauses the replay.</summary>
    public void TogglePlay() => Playing = !Playing;

    /// <summary>Halves the replay speed, down to an eighth.</summary>
    public void Slower() => Speed = MathF.Max(MinimumSpeed, Speed * 0.5f);

    /// <summary>Doubles the replay speed, up to full.</summary>
    public void Faster() => Speed = MathF.Min(1f, Speed * 2f);

    /// <summary>Advances the replay by <paramref name="realSeconds"/> of real time at the current speed.</summary>
    public void Advance(float realSeconds)
    {
        if (_replay is null)
        {
            return;
        }

        if (Playing)
        {
            _replay.Show(_replay.Time + (realSeconds * Speed));
            if (_replay.Time >= _replay.Record.EndTime)
            {
                Playing = false;
            }
        }

        PlaceCamera();
    }

    private void Drive(CrashReplay replay, float dt)
    {
        if (Input.GetKeyDown(Key.Space))
        {
            TogglePlay();
        }

        if (Input.GetKeyDown(Key.Down))
        {
            Slower();
        }

        if (Input.GetKeyDown(Key.Up))
        {
            Faster();
        }

        if (Input.GetKeyDown(Key.Home))
        {
            Seek(replay.Impact().Time - LeadIn);
        }

        if (Input.GetKey(Key.Left))
        {
            Seek(replay.Time - (ScrubSpeed * dt));
        }

        if (Input.GetKey(Key.Right))
        {
            Seek(replay.Time + (ScrubSpeed * dt));
        }

        Yaw += (Input.GetKey(Key.D) ? 60f : 0f) * dt - (Input.GetKey(Key.A) ? 60f : 0f) * dt;
        Distance = Math.Clamp(Distance + ((Input.GetKey(Key.S) ? 6f : 0f) - (Input.GetKey(Key.W) ? 6f : 0f)) * dt, 2f, 40f);
        Pitch = Math.Clamp(Pitch + ((Input.GetKey(Key.U) ? 40f : 0f) - (Input.GetKey(Key.J) ? 40f : 0f)) * dt, -5f, 85f);

        if (Input.GetKeyDown(SaveKey))
        {
            SaveCurrent();
        }

        Advance(dt);
    }

    private void FinishDiskWork()
    {
        if (_saving is { IsCompleted: true } saving)
        {
            _saving = null;
            if (saving.IsCompletedSuccessfully)
            {
                Say(saving.Result);
                Log.Info(_message);
            }
            else
            {
                Say("The replay could not be saved: " + saving.Exception?.GetBaseException().Message);
                Log.Warning(_message);
            }
        }

        if (_loading is { IsCompleted: true } loading)
        {
            _loading = null;
            var (record, error) = loading.Result;
            if (record is not null && recorder is not null && CrashReplayLibrary.Bind(record, recorder.Record, out error) && Open(record))
            {
                Say("Replay loaded.");
                Log.Info(_message);
            }
            else
            {
                Say("The saved replay was refused: " + error);
                Log.Warning(_message);
            }
        }
    }

    private void Say(string message)
    {
        _message = message;
        _messageLeft = NoticeSeconds;
    }

    private void TakeCamera()
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            return;
        }

        _cameraPosition = camera.Transform.Position;
        _cameraRotation = camera.Transform.Rotation;
        _rig = GameLoop.Current?.FindAll<Zelvo_Camera>(includeInactive: false) is { Count: > 0 } rigs ? rigs[0] : null;
        _rigEnabled = _rig?.Enabled ?? false;
        if (_rig is not null)
        {
            _rig.Enabled = false;
        }

        PlaceCamera();
    }

    private void PlaceCamera()
    {
        var camera = Camera.Main;
        if (camera is null || _replay is null)
        {
            return;
        }

        var (_, point, _) = _replay.Impact();
        float yaw = (_orbitBase + Yaw) * Mathx.Deg2Rad, pitch = Pitch * Mathx.Deg2Rad;
        var offset = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch)) * Distance;
        camera.Transform.Position = point + offset;
        camera.Transform.LookAt(point);
    }

    private void GiveCameraBack()
    {
        var camera = Camera.Main;
        if (camera is not null)
        {
            camera.Transform.Position = _cameraPosition;
            camera.Transform.Rotation = _cameraRotation;
        }

        if (_rig is not null && EngineObject.IsLive(_rig))
        {
            _rig.Enabled = _rigEnabled;
        }

        _rig = null;
    }

    private void UpdateLabel()
    {
        _label ??= MakeLabel();
        if (_label is null)
        {
            return;
        }

        if (_replay is not null)
        {
            // The text shows tenths of a second: it is remade only when what it shows changes.
            double tenths = Math.Round((_replay.Time - _replay.Impact().Time) * 10);
            if (tenths != _statusTime || Speed != _statusSpeed || Playing != _statusPlaying)
            {
                _statusTime = tenths;
                _statusSpeed = Speed;
                _statusPlaying = Playing;
                _statusChanged = true;
                double fromImpact = tenths / 10;
                _status = string.Format(CultureInfo.InvariantCulture, "REPLAY  {0}  {1}  impact {2:+0.0;-0.0;0.0} s\nSpace play/pause  Left/Right scrub  Up/Down speed  Home impact  A/D/W/S/U/J camera  F6 save  P close",
                    Playing ? "playing" : "paused", SpeedTexts[Math.Clamp((int)MathF.Round(MathF.Log2(Speed * 8f)), 0, 3)], fromImpact);
            }

            string text = _messageLeft > 0f ? _message : "";
            if (!ReferenceEquals(text, _statusMessage) || _statusChanged)
            {
                _statusMessage = text;
                _statusChanged = false;
                _statusText = text.Length > 0 ? _status + "\n" + text : _status;
            }

            _label.Text = _statusText;
        }
        else
        {
            _label.Text = _messageLeft > 0f ? _message : _noticeLeft > 0f ? "Hard crash! Press P to watch the replay." : "";
        }
    }

    private Label? MakeLabel()
    {
        var canvases = GameLoop.Current?.FindAll<Canvas>(includeInactive: false);
        if (canvases is not { Count: > 0 })
        {
            return null;
        }

        var obj = new SceneObject("Replay Notice");
        obj.Transform.SetParent(canvases[0].Transform, false);
        obj.AddComponent<UIRect>().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 185f), new Vector2(1000f, 100f));
        var label = obj.AddComponent<Label>();
        label.Alignment = TextAlignment.TopCenter;
        label.FontSize = 24f;
        label.Color = new ColorRgba(1f, 0.85f, 0.3f, 1f);
        return label;
    }
}
