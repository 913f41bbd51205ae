namespace CrumpleZone.Desktop.Scripting;

/// <summary>What one line of a script does.</summary>
internal enum ScriptCommandKind
{
    Wait,
    Click,
    KeyDown,
    KeyUp,
    KeyPress,
    Drag,
    Screenshot,
    ExpectLog,
    ExpectPref,
    Log,
    Quit,
}
