namespace CrumpleZone.Game.Garage;

/// <summary>On a shop option: while it (or a control under it) has the focus, the showroom camera shows the car from <see cref="view"/>.</summary>
public sealed class ShowroomViewTag : Component
{
    public ShowroomView view = ShowroomView.Front;
}
