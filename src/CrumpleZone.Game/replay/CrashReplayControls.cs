using System.Globalization;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Replay;

/// <summary>
/// The player's way into the crash replay. P opens the last 20 seconds (after a hard crash a
/// banner offers it) and closes it again; while it is open: Space plays and pauses, Left/Right
/// scrub, Up/Down change the speed between full and 1/8, Home goes back to just before the impact,
/// A/D circle the camera round the player's car (it follows the car and keeps clear of bodies and
/// walls), W/S bring it nearer or farther, U/J raise and lower it, F6 saves the replay and F7
/// loads the saved one. The driving HUD gives way to the replay's own panel while it is open.
/// Closing puts the scene back as it was.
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

    /// <summary>What the banner says after a hard crash.</summary>
    public const string OfferText = "Hard crash!  Press P to watch the replay";

    /// <summary>The replay panel's line of keys.</summary>
    public const string KeysText = "Space play/pause   Left/Right scrub   Up/Down speed   Home impact   A/D/W/S/U/J camera   F6 save   P close";

    private static readonly string[] SpeedTexts = ["1/8x", "1/4x", "1/2x", "1x"];
    private static readonly ColorRgba OfferRed = new(0.78f, 0.08f, 0.04f, 0.95f);
    private static readonly ColorRgba OfferOrange = new(0.95f, 0.42f, 0.05f, 0.95f);

    private CrashReplay? _replay;
    private float _orbitBase;
    private Label? _label;
    private Label? _keys;
    private Label? _messageLabel;
    private SceneObject? _panel;
    private SceneObject? _offer;
    private Image? _offerBack;
    private SceneObject? _hud;
    private bool _hudWasActive;
    private Zelvo_CarController? _followed;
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
    private string _statusMessage = "";

    /// <summary>The scene's recorder, whose record P opens.</summary>
    public CrashRecorder? recorder;

    /// <summary>The replay being watched, if any.</summary>
    internal CrashReplay? Replay => _replay;

    /// <summary>The replay plays; off, it holds still where it is.</summary>
    public bool Playing { get; private set; }

    /// <summary>Replay seconds per second of real time: 1, 1/2, 1/4 or 1/8.</summary>
    public float Speed { get; private set; } = 1f;

    /// <summary>
    /// Degrees the camera stands round the followed car from behind the way it faced as the replay
    /// opened; A and D turn it (35 to start).
    /// </summary>
    public float Yaw { get; set; } = 35f;

    /// <summary>Degrees the camera looks down onto the car, from -5 to 85 (20 to start).</summary>
    public float Pitch { get; set; } = 20f;

    /// <summary>Metres from the camera to the car, from 2 to 40 (8 to start); nearer if a wall is in the way, never into the body.</summary>
    public float Distance { get; set; } = 8f;

    /// <summary>The car the replay's camera follows: the player's, else the car of the hardest impact.</summary>
    public Zelvo_CarController? Followed => _followed;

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
            Log.Info("Replay offered: " + OfferText);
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

        // The camera follows the player's car (or the one that hit hardest) from behind it as it
        // faces when the replay starts, a little to one side, and stays with it from then on.
        var player = Zelvo_SceneManager.Instance.activePlayerVehicle;
        _followed = EngineObject.IsLive(player) && player.Damage is { } own && record.CarOf(own) >= 0 ? player : car >= 0 ? record.Cars[car]?.CarController : null;
        _replay.Show(impact);
        var carTransform = car >= 0 ? record.Cars[car]?.CarController?.Transform : null;
        Vector3 away = carTransform is not null ? carTransform.Position - point : -Vector3.UnitZ;
        _orbitBase = away.LengthSquared() > 1e-4f ? MathF.Atan2(away.X, away.Z) * Mathx.Rad2Deg : 180f;
        _replay.Show(impact - LeadIn);
        if (EngineObject.IsLive(_followed))
        {
            Vector3 heading = _followed.Transform.Forward;
            _orbitBase = MathF.Atan2(heading.X, heading.Z) * Mathx.Rad2Deg;
        }

        Playing = true;
        Speed = 1f;
        _noticeLeft = 0f;
        HideHud();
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
        _followed = null;
        Playing = false;
        GiveCameraBack();
        ShowHud();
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

        // With the replay closed the HUD says it; open, the replay's panel does.
        if (_replay is null)
        {
            Zelvo_UIManager.Instance?.ShowNotice(message, NoticeSeconds);
        }
    }

    // The speed, revs, damage outline and the rest of the driving HUD are the present's: the
    // replay's panel takes their place while it is open.
    private void HideHud()
    {
        var hud = Zelvo_UIManager.Instance;
        _hud = hud?.SceneObject;
        _hudWasActive = _hud?.ActiveSelf ?? false;
        _hud?.SetActive(false);
    }

    private void ShowHud()
    {
        if (EngineObject.IsLive(_hud) && _hudWasActive)
        {
            _hud.SetActive(true);
        }

        _hud = null;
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

        if (EngineObject.IsLive(_rig) && EngineObject.IsLive(_followed))
        {
            _rig.FrameCar(_followed, camera.Transform, _orbitBase, Yaw, Pitch, Distance);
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
        if (_label is null)
        {
            BuildPanel();
        }

        if (_label is null || _panel is null || _offer is null || _messageLabel is null)
        {
            return;
        }

        bool open = _replay is not null;
        if (_panel.ActiveSelf != open)
        {
            _panel.SetActive(open);
        }

        bool offer = !open && _noticeLeft > 0f;
        if (_offer.ActiveSelf != offer)
        {
            _offer.SetActive(offer);
        }

        if (offer && _offerBack is not null)
        {
            // Pulses between red and orange twice a second, so it catches the eye.
            float pulse = 0.5f + (0.5f * MathF.Sin(_noticeLeft * MathF.PI * 4f));
            _offerBack.Color = ColorRgba.Lerp(OfferRed, OfferOrange, pulse);
        }

        if (_replay is null)
        {
            return;
        }

        // The text shows tenths of a second: it is remade only when what it shows changes.
        double tenths = Math.Round((_replay.Time - _replay.Impact().Time) * 10);
        if (tenths != _statusTime || Speed != _statusSpeed || Playing != _statusPlaying)
        {
            _statusTime = tenths;
            _statusSpeed = Speed;
            _statusPlaying = Playing;
            double fromImpact = tenths / 10;
            _status = string.Format(CultureInfo.InvariantCulture, "REPLAY   {0}   {1}   impact {2:+0.0;-0.0;0.0} s",
                Playing ? "playing" : "paused", SpeedTexts[Math.Clamp((int)MathF.Round(MathF.Log2(Speed * 8f)), 0, 3)], fromImpact);
            _label.Text = _status;
        }

        string text = _messageLeft > 0f ? _message : "";
        if (!ReferenceEquals(text, _statusMessage))
        {
            _statusMessage = text;
            _messageLabel.Text = text;
        }
    }

    /// <summary>The replay's panel and the offer banner, on a canvas of their own so the hidden HUD does not take them along.</summary>
    private void BuildPanel()
    {
        var canvas = new SceneObject("Replay Canvas");
        canvas.AddComponent<Canvas>();
        canvas.Transform.SetParent(Transform, false);

        var panel = UIKit.Rect(canvas, "Replay Panel").Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(1500f, 150f));
        UIKit.Round(panel.SceneObject.AddComponent<Image>(), new ColorRgba(0.04f, 0.05f, 0.07f, 0.88f), 12f);
        _label = UIKit.Text(panel.SceneObject, "Replay Status", new Vector2(0f, 10f), new Vector2(1500f, 50f), 38f, TextAlignment.MiddleCenter, new ColorRgba(1f, 0.82f, 0.25f, 1f));
        _label.Bold = true;
        _keys = UIKit.Text(panel.SceneObject, "Replay Keys", new Vector2(0f, 62f), new Vector2(1500f, 36f), 25f, TextAlignment.MiddleCenter, ColorRgba.White);
        _keys.Text = KeysText;
        _messageLabel = UIKit.Text(panel.SceneObject, "Replay Message", new Vector2(0f, 104f), new Vector2(1500f, 36f), 25f, TextAlignment.MiddleCenter, new ColorRgba(0.6f, 0.9f, 1f, 1f));
        _panel = panel.SceneObject;
        _panel.SetActive(false);

        var offer = UIKit.Rect(canvas, "Replay Offer").Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 290f), new Vector2(1300f, 100f));
        _offerBack = UIKit.Round(offer.SceneObject.AddComponent<Image>(), OfferRed, 14f);
        var offerText = UIKit.Text(offer.SceneObject, "Replay Offer Text", Vector2.Zero, new Vector2(1300f, 100f), 50f, TextAlignment.MiddleCenter, ColorRgba.White);
        offerText.Bold = true;
        offerText.Text = OfferText;
        _offer = offer.SceneObject;
        _offer.SetActive(false);
    }

    /// <summary>
    /// Takes the banner offering the replay down before its time, for a screen that needs the
    /// middle of the view (an event's result); P still opens the replay.
    /// </summary>
    public void WithdrawOffer() => _noticeLeft = 0f;

    /// <summary>The banner offering the replay shows now.</summary>
    public bool OfferShown => _offer is { ActiveSelf: true };
}
