/*
 * Tells the hover, press, click, drag and wheel events apart inside the engine.
 */
namespace CrumpleZone.Engine.UI;

internal enum PointerEvent
{
    Enter,
    Exit,
    Down,
    Up,
    Click,
    BeginDrag,
    Drag,
    EndDrag,
    Scroll,
}
