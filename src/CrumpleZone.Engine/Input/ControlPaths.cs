/*
 * Maps binding path text to Control values and back. The static constructor registers each known
 * control once through the Add helpers, which fill the lookup dictionary and, for keys, pad
 * buttons and axes, an array indexed by enum value. Parse and IsKnown go from text to control,
 * while the For methods go from a key, button or axis to its path. Split only cuts text and
 * doesn't consult the tables.
 */
namespace CrumpleZone.Engine.Input;

/// <summary>
/// The binding paths the game understands ("&lt;Keyboard&gt;/w", "&lt;Gamepad&gt;/leftStick/x",
/// "&lt;Mouse&gt;/delta"...), matched without regard to case, with their readable names.
/// </summary>
internal static class ControlPaths
{
    private static readonly Dictionary<string, Control> ByPath = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Indexed by the enum's numeric value, so sizing by member count needs values that run from 0
    /// without gaps.
    /// </summary>
    private static readonly string[] KeyPaths = new string[Enum.GetValues<Key>().Length];
    private static readonly string[] PadButtonPaths = new string[Enum.GetValues<GamepadButton>().Length];
    /// <summary>
    /// Indexed by mouse button number, and spelled like the mouse button names registered in the
    /// constructor, so that these paths parse back.
    /// </summary>
    private static readonly string[] MouseButtonPaths = ["<Mouse>/leftButton", "<Mouse>/rightButton", "<Mouse>/middleButton"];
    private static readonly string[] PadAxisPaths = new string[Enum.GetValues<GamepadAxis>().Length];

    /// <summary>
    /// Field initialisers run before this body, so the dictionary and arrays exist when the first
    /// control is added.
    /// </summary>
    static ControlPaths()
    {
        // Needs A to Z declared consecutively in Key; the member name itself supplies the letter,
        // giving path name "w" and display "W" for Key.W.
        for (var k = Key.A; k <= Key.Z; k++)
        {
            string letter = k.ToString();
            AddKey(k, letter.ToLowerInvariant(), letter);
        }

        for (var k = Key.D0; k <= Key.D9; k++)
        {
            // The digit comes from the distance to D0, since the member name would carry the D:
            // Key.D7 - Key.D0 is 7, giving "7".
            string digit = ((int)(k - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            AddKey(k, digit, digit);
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            string name = k.ToString();
            AddKey(k, name.ToLowerInvariant(), name);
        }

        AddKey(Key.Space, "space", "Space");
        AddKey(Key.Enter, "enter", "Enter");
        AddKey(Key.Escape, "escape", "Escape");
        AddKey(Key.Tab, "tab", "Tab");
        AddKey(Key.Backspace, "backspace", "Backspace");
        AddKey(Key.Delete, "delete", "Delete");
        AddKey(Key.Insert, "insert", "Insert");
        AddKey(Key.Home, "home", "Home");
        AddKey(Key.End, "end", "End");
        AddKey(Key.PageUp, "pageUp", "Page Up");
        AddKey(Key.PageDown, "pageDown", "Page Down");
        AddKey(Key.Up, "upArrow", "Up Arrow");
        AddKey(Key.Down, "downArrow", "Down Arrow");
        AddKey(Key.Left, "leftArrow", "Left Arrow");
        AddKey(Key.Right, "rightArrow", "Right Arrow");
        AddKey(Key.LeftShift, "leftShift", "Left Shift");
        AddKey(Key.RightShift, "rightShift", "Right Shift");
        // The extra argument is the short name; where it is left out, the display name serves as
        // both.
        AddKey(Key.LeftControl, "leftCtrl", "Left Control", "Left Ctrl");
        AddKey(Key.RightControl, "rightCtrl", "Right Control", "Right Ctrl");
        AddKey(Key.LeftAlt, "leftAlt", "Left Alt");
        AddKey(Key.RightAlt, "rightAlt", "Right Alt");
        AddKey(Key.CapsLock, "capsLock", "Caps Lock");
        AddKey(Key.Minus, "minus", "-");
        AddKey(Key.Equals, "equals", "=");
        AddKey(Key.Comma, "comma", ",");
        AddKey(Key.Period, "period", ".");
        AddKey(Key.Slash, "slash", "/");
        AddKey(Key.Semicolon, "semicolon", ";");
        AddKey(Key.Quote, "quote", "'");
        AddKey(Key.LeftBracket, "leftBracket", "[");
        AddKey(Key.RightBracket, "rightBracket", "]");
        AddKey(Key.Backslash, "backslash", "\\");
        AddKey(Key.Backquote, "backquote", "`");

        // For mouse buttons, Code holds the button number that Input.MouseState indexes with; the
        // movement and wheel controls below need no code and pass 0.
        Add(ControlDevice.Mouse, ControlKind.MouseButton, MouseButton.Left, 0, "leftButton", "Left Button", "Left Mouse");
        Add(ControlDevice.Mouse, ControlKind.MouseButton, MouseButton.Right, 0, "rightButton", "Right Button", "Right Mouse");
        Add(ControlDevice.Mouse, ControlKind.MouseButton, MouseButton.Middle, 0, "middleButton", "Middle Button", "Middle Mouse");
        Add(ControlDevice.Mouse, ControlKind.MouseDelta, 0, 0, "delta", "Delta", "Mouse");
        Add(ControlDevice.Mouse, ControlKind.MouseDeltaX, 0, 0, "delta/x", "Delta/X");
        Add(ControlDevice.Mouse, ControlKind.MouseDeltaY, 0, 0, "delta/y", "Delta/Y");
        Add(ControlDevice.Mouse, ControlKind.MouseScroll, 0, 0, "scroll", "Scroll");
        Add(ControlDevice.Mouse, ControlKind.MouseScrollY, 0, 0, "scroll/y", "Scroll/Y");

        // Each call registers the whole stick, both its axes and its four directions, so only the
        // X axis is passed.
        AddStick(GamepadAxis.LeftStickX, "leftStick", "Left Stick");
        AddStick(GamepadAxis.RightStickX, "rightStick", "Right Stick");
        AddPadAxis(GamepadAxis.LeftTrigger, "leftTrigger", "Left Trigger", "LT");
        AddPadAxis(GamepadAxis.RightTrigger, "rightTrigger", "Right Trigger", "RT");
        AddPadButton(GamepadButton.South, "buttonSouth", "Button South", "A");
        AddPadButton(GamepadButton.East, "buttonEast", "Button East", "B");
        AddPadButton(GamepadButton.West, "buttonWest", "Button West", "X");
        AddPadButton(GamepadButton.North, "buttonNorth", "Button North", "Y");
        AddPadButton(GamepadButton.LeftShoulder, "leftShoulder", "Left Shoulder", "LB");
        AddPadButton(GamepadButton.RightShoulder, "rightShoulder", "Right Shoulder", "RB");
        AddPadButton(GamepadButton.Start, "start", "Start", "Start");
        AddPadButton(GamepadButton.Select, "select", "Select", "Back");
        AddPadButton(GamepadButton.LeftStickPress, "leftStickPress", "Left Stick Press", "LS");
        AddPadButton(GamepadButton.RightStickPress, "rightStickPress", "Right Stick Press", "RS");
        AddPadButton(GamepadButton.DpadUp, "dpad/up", "D-Pad/Up", "D-Pad Up");
        AddPadButton(GamepadButton.DpadDown, "dpad/down", "D-Pad/Down", "D-Pad Down");
        AddPadButton(GamepadButton.DpadLeft, "dpad/left", "D-Pad/Left", "D-Pad Left");
        AddPadButton(GamepadButton.DpadRight, "dpad/right", "D-Pad/Right", "D-Pad Right");
        // The whole pad as one vector, beside the four separate direction buttons above; its Code
        // is unused because the read names the four buttons itself.
        Add(ControlDevice.Gamepad, ControlKind.PadDpad, 0, 0, "dpad", "D-Pad", "D-Pad");
    }

    /// <summary>The control of a path, or <see cref="Control.None"/> for an empty or unknown one.</summary>
    public static Control Parse(string? path) =>
        path is not null && ByPath.TryGetValue(path.Trim(), out var control) ? control : Control.None;

    /// <summary>
    /// Trims and ignores case just as Parse does, so a path is known exactly when Parse finds an
    /// entry for it.
    /// </summary>
    public static bool IsKnown(string? path) => path is not null && ByPath.ContainsKey(path.Trim());

    /// <summary>
    /// Gives a path only for keys registered through AddKey; the slot of another key holds null.
    /// </summary>
    public static string ForKey(Key key) => KeyPaths[(int)key];

    public static string ForMouseButton(int button) => MouseButtonPaths[button];

    public static string ForPadButton(GamepadButton button) => PadButtonPaths[(int)button];

    public static string ForPadAxis(GamepadAxis axis) => PadAxisPaths[(int)axis];

    /// <summary>
    /// Expects the X axis of a stick: a value other than LeftStickX gives the right stick.
    /// </summary>
    public static string ForStick(GamepadAxis xAxis) => xAxis == GamepadAxis.LeftStickX ? "<Gamepad>/leftStick" : "<Gamepad>/rightStick";

    /// <summary>
    /// Builds the path of one stick direction, matching the names AddStick registers: LeftStickY
    /// with sign -1 gives leftStick/down. Expects one of the four stick axes, and a sign of 0
    /// counts as negative.
    /// </summary>
    public static string ForStickDirection(GamepadAxis axis, int sign)
    {
        string stick = axis is GamepadAxis.LeftStickX or GamepadAxis.LeftStickY ? "<Gamepad>/leftStick/" : "<Gamepad>/rightStick/";
        bool horizontal = axis is GamepadAxis.LeftStickX or GamepadAxis.RightStickX;
        return stick + (horizontal ? (sign > 0 ? "right" : "left") : (sign > 0 ? "up" : "down"));
    }

    /// <summary>Splits "&lt;Keyboard&gt;/w" into "Keyboard" and "w"; a path without a device gives an empty layout.</summary>
    public static void Split(string path, out string layout, out string control)
    {
        layout = "";
        control = path;
        // Without a leading bracket, or with no closing one, the defaults above stand and the
        // whole path is returned as the control.
        if (path.StartsWith('<'))
        {
            int close = path.IndexOf('>', StringComparison.Ordinal);
            if (close > 0)
            {
                layout = path[1..close];
                // Skips the slash after the bracket if there is one. For the Keyboard path to w
                // the bracket closes at index 9, the slash is at 10 and the control starts at 11.
                // A path that ends at the bracket gives an empty control.
                control = close + 1 < path.Length && path[close + 1] == '/' ? path[(close + 2)..] : path[(close + 1)..];
            }
        }
    }

    /// <summary>
    /// Registers the key in both directions, so the path ForKey returns is one that Parse resolves
    /// to the same key.
    /// </summary>
    private static void AddKey(Key key, string name, string display, string? shortName = null)
    {
        Add(ControlDevice.Keyboard, ControlKind.Key, (int)key, 0, name, display, shortName);
        KeyPaths[(int)key] = "<Keyboard>/" + name;
    }

    private static void AddPadButton(GamepadButton button, string name, string display, string shortName)
    {
        Add(ControlDevice.Gamepad, ControlKind.PadButton, (int)button, 0, name, display, shortName);
        PadButtonPaths[(int)button] = "<Gamepad>/" + name;
    }

    /// <summary>
    /// Registers a full-range axis. AddStick also uses it for X and Y, which is how ForPadAxis
    /// comes to cover sticks as well as triggers.
    /// </summary>
    private static void AddPadAxis(GamepadAxis axis, string name, string display, string? shortName = null)
    {
        Add(ControlDevice.Gamepad, ControlKind.PadAxis, (int)axis, 0, name, display, shortName);
        PadAxisPaths[(int)axis] = "<Gamepad>/" + name;
    }

    private static void AddStick(GamepadAxis xAxis, string name, string display)
    {
        // Relies on GamepadAxis placing Y directly after X, as Control.PadStick does when it reads
        // the stick.
        var yAxis = xAxis + 1;
        Add(ControlDevice.Gamepad, ControlKind.PadStick, (int)xAxis, 0, name, display);
        AddPadAxis(xAxis, name + "/x", display + "/X", display + " X");
        AddPadAxis(yAxis, name + "/y", display + "/Y", display + " Y");
        // Y is positive upwards and X to the right, so up and right take sign 1, down and left -1.
        // These halves share the axis code but read as 0 to 1, which lets a stick push act like a
        // button.
        Add(ControlDevice.Gamepad, ControlKind.PadAxisHalf, (int)yAxis, 1, name + "/up", display + "/Up", display + " Up");
        Add(ControlDevice.Gamepad, ControlKind.PadAxisHalf, (int)yAxis, -1, name + "/down", display + "/Down", display + " Down");
        Add(ControlDevice.Gamepad, ControlKind.PadAxisHalf, (int)xAxis, -1, name + "/left", display + "/Left", display + " Left");
        Add(ControlDevice.Gamepad, ControlKind.PadAxisHalf, (int)xAxis, 1, name + "/right", display + "/Right", display + " Right");
    }

    /// <summary>
    /// The device's enum name becomes the path prefix, so renaming a ControlDevice member changes
    /// the paths that parse. Control keeps only the part after the device, such as "leftStick/x".
    /// The indexer overwrites, so registering a path twice leaves the later control without an
    /// error.
    /// </summary>
    private static void Add(ControlDevice device, ControlKind kind, int code, int sign, string name, string display, string? shortName = null) =>
        ByPath["<" + device + ">/" + name] = new Control(device, kind, code, sign, name, display, shortName ?? display);
}
