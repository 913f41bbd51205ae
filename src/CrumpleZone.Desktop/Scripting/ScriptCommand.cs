using System.Numerics;
using CrumpleZone.Engine.Input;

namespace CrumpleZone.Desktop.Scripting;

/// <summary>
/// One parsed script line. <see cref="Text"/> is the button name, the log text, the screenshot
/// file or the preference key; <see cref="Value"/> is the expected preference value.
/// </summary>
internal sealed record ScriptCommand(
    int Line,
    ScriptCommandKind Kind,
    string Text = "",
    string Value = "",
    Key Key = Key.None,
    float Seconds = 0f,
    Vector2 From = default,
    Vector2 To = default);
