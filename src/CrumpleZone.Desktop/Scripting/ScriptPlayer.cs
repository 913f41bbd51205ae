using System.Globalization;
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Input;
using CrumpleZone.Engine.Storage;
using EngineInput = CrumpleZone.Engine.Input.Input;

namespace CrumpleZone.Desktop.Scripting;

/// <summary>
/// Plays a parsed script into the engine's input, the way a player's hands would. Call
/// <see cref="Feed"/> once a frame after the host has fed the device state and before the frame
/// runs. Time is the frame time the game simulates, so a headless run and a window run of the
/// same script see the same game.
/// </summary>
internal sealed class ScriptPlayer
{
    // Two frames down is what a quick real press looks like; one frame is easy to miss.
    private const int PressFrames = 2;
    private const float TimeTolerance = 1e-4f;

    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly Func<string, Vector2?> _findButton;
    private readonly Action<string>? _screenshot;
    private readonly Func<bool> _screenshotPending;
    private readonly bool[] _heldKeys = new bool[Enum.GetValues<Key>().Length];
    private int _next;
    private ScriptCommand? _active;
    private float _remaining;
    private float _elapsed;
    private int _frame;
    private bool _ownsPointer;
    private bool _pointerDown;
    private Vector2 _pointer;

    /// <param name="commands">The script.</param>
    /// <param name="findButton">Centre in window pixels of the active, interactable button with that object name, or null.</param>
    /// <param name="screenshot">Asks for a PNG of the next frame drawn at that path; null without a window.</param>
    /// <param name="screenshotPending">True while an asked-for picture is not written yet; without it the picture counts as written one frame later.</param>
    public ScriptPlayer(IReadOnlyList<ScriptCommand> commands, Func<string, Vector2?> findButton, Action<string>? screenshot, Func<bool>? screenshotPending = null)
    {
        _commands = commands;
        _findButton = findButton;
        _screenshot = screenshot;
        _screenshotPending = screenshotPending ?? (static () => false);
    }

    /// <summary>True once every command has run (or the script failed).</summary>
    public bool Finished => Failure is not null || (_active is null && _next >= _commands.Count);

    /// <summary>Why the script failed, naming the line, or null while it holds.</summary>
    public string? Failure { get; private set; }

    /// <summary>Advances the script by the frame about to run, which lasts <paramref name="dt"/> seconds.</summary>
    public void Feed(float dt)
    {
        dt = Math.Clamp(float.IsNaN(dt) ? 0f : dt, 0f, Time.MaximumDeltaTime);
        ApplyHeldInput();
        if (Failure is not null)
        {
            return;
        }

        if (_active is not null && !Continue(_active, dt))
        {
            return;
        }

        while (_active is null && _next < _commands.Count && Failure is null)
        {
            var command = _commands[_next++];
            Start(command, dt);
        }
    }

    // Re-applied every frame so a host that writes the OS state each frame cannot undo the script.
    private void ApplyHeldInput()
    {
        for (int i = 0; i < _heldKeys.Length; i++)
        {
            if (_heldKeys[i])
            {
                EngineInput.SetKey((Key)i, true);
            }
        }

        if (_ownsPointer)
        {
            EngineInput.SetMousePosition(_pointer);
            EngineInput.SetMouseButton(MouseButton.Left, _pointerDown);
        }
    }

    private void Start(ScriptCommand c, float dt)
    {
        switch (c.Kind)
        {
            case ScriptCommandKind.Wait:
                _remaining = c.Seconds;
                Begin(c);
                Continue(c, dt);
                break;
            case ScriptCommandKind.Click:
                var centre = _findButton(c.Text);
                if (centre is null)
                {
                    Fail(c, $"click {ScriptText.Shown(c.Text)}: no active, interactable button has that name");
                    return;
                }

                Point(centre.Value, down: true);
                Begin(c);
                break;
            case ScriptCommandKind.KeyDown:
                Hold(c.Key, true);
                break;
            case ScriptCommandKind.KeyUp:
                Hold(c.Key, false);
                break;
            case ScriptCommandKind.KeyPress:
                Hold(c.Key, true);
                Begin(c);
                break;
            case ScriptCommandKind.Drag:
                Point(c.From, down: true);
                _elapsed = 0f;
                Begin(c);
                _elapsed += dt;
                break;
            case ScriptCommandKind.Screenshot:
                Screenshot(c);
                break;
            case ScriptCommandKind.ExpectLog:
                if (!Log.Contains(c.Text))
                {
                    Fail(c, $"expect-log: nothing logged so far contains {ScriptText.Quote(c.Text)}");
                }

                break;
            case ScriptCommandKind.ExpectPref:
                ExpectPref(c);
                break;
            case ScriptCommandKind.Log:
                Log.Info(c.Text);
                break;
            case ScriptCommandKind.Quit:
                Application.Quit();
                _next = _commands.Count;
                break;
        }
    }

    private void Begin(ScriptCommand c)
    {
        _active = c;
        _frame = 0;
    }

    /// <summary>Runs one more frame of a command that takes time; true once it is done.</summary>
    private bool Continue(ScriptCommand c, float dt)
    {
        _frame++;
        switch (c.Kind)
        {
            case ScriptCommandKind.Wait:
                if (_remaining <= TimeTolerance)
                {
                    return End();
                }

                _remaining -= dt;
                return false;
            case ScriptCommandKind.Click or ScriptCommandKind.KeyPress:
                return Pulse(c);
            case ScriptCommandKind.Screenshot:
                // The picture is taken when the frame is drawn, after this frame's input went in;
                // a command after it (a repair key, say) must not reach the game before then.
                return !_screenshotPending() && End();
            case ScriptCommandKind.Drag:
                return ContinueDrag(c, dt);
            default:
                return End();
        }
    }

    // Frames 0..PressFrames-1 held, then one frame released so the release is seen before the next command.
    private bool Pulse(ScriptCommand c)
    {
        if (_frame < PressFrames)
        {
            return false;
        }

        if (_frame == PressFrames)
        {
            if (c.Kind == ScriptCommandKind.Click)
            {
                Point(_pointer, down: false);
            }
            else
            {
                Hold(c.Key, false);
            }

            return false;
        }

        return End();
    }

    private bool ContinueDrag(ScriptCommand c, float dt)
    {
        float t = c.Seconds <= 0f ? 1f : Math.Min(_elapsed / c.Seconds, 1f);
        if (_pointer == c.To && t >= 1f)
        {
            if (_pointerDown)
            {
                Point(c.To, down: false);
                return false;
            }

            return End();
        }

        Point(Vector2.Lerp(c.From, c.To, t), down: true);
        _elapsed += dt;
        return false;
    }

    private bool End()
    {
        _active = null;
        return true;
    }

    private void Point(Vector2 position, bool down)
    {
        _ownsPointer = true;
        _pointer = position;
        _pointerDown = down;
        EngineInput.SetMousePosition(position);
        EngineInput.SetMouseButton(MouseButton.Left, down);
    }

    private void Hold(Key key, bool down)
    {
        _heldKeys[(int)key] = down;
        EngineInput.SetKey(key, down);
    }

    private void Screenshot(ScriptCommand c)
    {
        if (_screenshot is null)
        {
            Fail(c, "screenshot needs a window");
            return;
        }

        string path = Path.GetFullPath(c.Text);
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        _screenshot(path);
        Begin(c);
    }

    private void ExpectPref(ScriptCommand c)
    {
        var store = PreferenceStore.Shared;
        string? held = PreferenceValue.Describe(store, c.Text);
        if (held is null)
        {
            Fail(c, $"expect-pref {ScriptText.Shown(c.Text)}: the preferences hold no such key");
        }
        else if (!PreferenceValue.Matches(store, c.Text, c.Value))
        {
            Fail(c, $"expect-pref {ScriptText.Shown(c.Text)} {ScriptText.Shown(c.Value ?? "")}: the preferences hold {held}");
        }
    }

    private void Fail(ScriptCommand c, string reason)
    {
        Failure = string.Create(CultureInfo.InvariantCulture, $"script line {c.Line}: {reason}");
        _active = null;
    }
}
