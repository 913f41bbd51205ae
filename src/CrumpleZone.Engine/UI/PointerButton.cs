namespace CrumpleZone.Engine.UI;

public enum PointerButton
{
    Left,
    Right,
    Middle,
}
