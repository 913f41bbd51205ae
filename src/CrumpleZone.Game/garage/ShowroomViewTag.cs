namespace CrumpleZone.Game.Garage;

/// <summary>On a shop option: while it (or a control under it) has the focus, the showroom camera shows the car from <see cref="view"/>.</summary>
public sealed class ShowroomViewTag : Component
{
    /// <summary>The side of the car the option is seen from.</summary>
    public ShowroomView view = ShowroomView.Front;
}
