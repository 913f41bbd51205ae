namespace CrumpleZone.Engine.Input;

/// <summary>
/// A keyboard key, independent of the window library. Keys name positions on a US layout: on
/// another layout <see cref="A"/> is the key where A sits on a US keyboard, whatever it types.
/// The order of the members is their numeric value and must not change.
/// </summary>
public enum Key
{
    /// <summary>No key: the value of an unbound or cleared key setting; never reads as held.</summary>
    None = 0,

    /// <summary>The letter key in the A position.</summary>
    A,

    /// <summary>The letter key in the B position.</summary>
    B,

    /// <summary>The letter key in the C position.</summary>
    C,

    /// <summary>The letter key in the D position.</summary>
    D,

    /// <summary>The letter key in the E position.</summary>
    E,

    /// <summary>The letter key in the F position.</summary>
    F,

    /// <summary>The letter key in the G position.</summary>
    G,

    /// <summary>The letter key in the H position.</summary>
    H,

    /// <summary>The letter key in the I position.</summary>
    I,

    /// <summary>The letter key in the J position.</summary>
    J,

    /// <summary>The letter key in the K position.</summary>
    K,

    /// <summary>The letter key in the L position.</summary>
    L,

    /// <summary>The letter key in the M position.</summary>
    M,

    /// <summary>The letter key in the N position.</summary>
    N,

    /// <summary>The letter key in the O position.</summary>
    O,

    /// <summary>The letter key in the P position.</summary>
    P,

    /// <summary>The letter key in the Q position.</summary>
    Q,

    /// <summary>The letter key in the R position.</summary>
    R,

    /// <summary>The letter key in the S position.</summary>
    S,

    /// <summary>The letter key in the T position.</summary>
    T,

    /// <summary>The letter key in the U position.</summary>
    U,

    /// <summary>The letter key in the V position.</summary>
    V,

    /// <summary>The letter key in the W position.</summary>
    W,

    /// <summary>The letter key in the X position.</summary>
    X,

    /// <summary>The letter key in the Y position.</summary>
    Y,

    /// <summary>The letter key in the Z position.</summary>
    Z,

    /// <summary>The 0 key of the top row (the numeric keypad is not reported).</summary>
    D0,

    /// <summary>The 1 key of the top row (the numeric keypad is not reported).</summary>
    D1,

    /// <summary>The 2 key of the top row (the numeric keypad is not reported).</summary>
    D2,

    /// <summary>The 3 key of the top row (the numeric keypad is not reported).</summary>
    D3,

    /// <summary>The 4 key of the top row (the numeric keypad is not reported).</summary>
    D4,

    /// <summary>The 5 key of the top row (the numeric keypad is not reported).</summary>
    D5,

    /// <summary>The 6 key of the top row (the numeric keypad is not reported).</summary>
    D6,

    /// <summary>The 7 key of the top row (the numeric keypad is not reported).</summary>
    D7,

    /// <summary>The 8 key of the top row (the numeric keypad is not reported).</summary>
    D8,

    /// <summary>The 9 key of the top row (the numeric keypad is not reported).</summary>
    D9,

    /// <summary>The space bar.</summary>
    Space,

    /// <summary>The main Enter (Return) key.</summary>
    Enter,

    /// <summary>The Escape key; it cancels an interactive rebinding unless that names another control.</summary>
    Escape,

    /// <summary>The Tab key.</summary>
    Tab,

    /// <summary>The Backspace key.</summary>
    Backspace,

    /// <summary>The Delete key of the editing block.</summary>
    Delete,

    /// <summary>The Insert key of the editing block.</summary>
    Insert,

    /// <summary>The Home key of the editing block.</summary>
    Home,

    /// <summary>The End key of the editing block.</summary>
    End,

    /// <summary>The Page Up key of the editing block.</summary>
    PageUp,

    /// <summary>The Page Down key of the editing block.</summary>
    PageDown,

    /// <summary>The up arrow.</summary>
    Up,

    /// <summary>The down arrow.</summary>
    Down,

    /// <summary>The left arrow.</summary>
    Left,

    /// <summary>The right arrow.</summary>
    Right,

    /// <summary>The Shift key left of the letters; the two Shift keys are told apart.</summary>
    LeftShift,

    /// <summary>The Shift key right of the letters.</summary>
    RightShift,

    /// <summary>The Control key on the left.</summary>
    LeftControl,

    /// <summary>The Control key on the right.</summary>
    RightControl,

    /// <summary>The Alt key on the left.</summary>
    LeftAlt,

    /// <summary>The Alt key on the right (AltGr on many layouts).</summary>
    RightAlt,

    /// <summary>The Caps Lock key, reported as held while it is down, not while the lock is on.</summary>
    CapsLock,

    /// <summary>Function key F1.</summary>
    F1,

    /// <summary>Function key F2.</summary>
    F2,

    /// <summary>Function key F3.</summary>
    F3,

    /// <summary>Function key F4.</summary>
    F4,

    /// <summary>Function key F5.</summary>
    F5,

    /// <summary>Function key F6.</summary>
    F6,

    /// <summary>Function key F7.</summary>
    F7,

    /// <summary>Function key F8.</summary>
    F8,

    /// <summary>Function key F9.</summary>
    F9,

    /// <summary>Function key F10.</summary>
    F10,

    /// <summary>Function key F11.</summary>
    F11,

    /// <summary>Function key F12.</summary>
    F12,

    /// <summary>The key in the position of - on a US layout.</summary>
    Minus,

    /// <summary>The key in the position of = on a US layout.</summary>
    Equals,

    /// <summary>The key in the position of , on a US layout.</summary>
    Comma,

    /// <summary>The key in the position of . on a US layout.</summary>
    Period,

    /// <summary>The key in the position of / on a US layout.</summary>
    Slash,

    /// <summary>The key in the position of ; on a US layout.</summary>
    Semicolon,

    /// <summary>The key in the position of ' on a US layout.</summary>
    Quote,

    /// <summary>The key in the position of [ on a US layout.</summary>
    LeftBracket,

    /// <summary>The key in the position of ] on a US layout.</summary>
    RightBracket,

    /// <summary>The key in the position of \ on a US layout.</summary>
    Backslash,

    /// <summary>The key in the position of ` on a US layout.</summary>
    Backquote,
}
