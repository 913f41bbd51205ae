/*
 * Polls a slider on every update and passes a changed position to the shared input manager as a
 * gear. OnCreate records the starting position, OnUpdate compares the current one with the last,
 * and OnValueChanged turns the stored position into the gear request.
 */
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.UI;

/// <summary>
/// The dashboard's gear lever: a slider over the whole numbers 0 to 3 that puts the automatic
/// gearbox in D, N, R or P when its value changes.
/// </summary>
public sealed class Zelvo_UI_DashboardSlider : Zelvo_UIComponent
{
    public enum ButtonType
    {
        AutomaticGear_D,
        AutomaticGear_N,
        AutomaticGear_R,
        AutomaticGear_P,
    }

    public ButtonType buttonType;
    public Slider? slider;

    private int sliderValue;
    private int sliderValueOld;

    protected override void OnCreate()
    {
        slider ??= GetComponent<Slider>();
        if (slider is null)
        {
            return;
        }

        // Both fields start equal, so the position the slider is created with sends no gear.
        sliderValue = (int)slider.Value;
        sliderValueOld = sliderValue;
    }

    protected override void OnUpdate()
    {
        if (slider is null)
        {
            return;
        }

        // The cast drops the fraction: moving from 1.2 to 1.9 stays 1 and sends nothing, while 2.0
        // sends R.
        sliderValue = (int)slider.Value;
        if (sliderValue != sliderValueOld)
        {
            OnValueChanged();
        }

        sliderValueOld = sliderValue;
    }

    /// <summary>
    /// Uses the position stored by the last update, not the slider's own; outside 0 to 3 nothing is
    /// sent.
    /// </summary>
    public void OnValueChanged()
    {
        switch (sliderValue)
        {
            case 0:
                Zelvo_InputManager.Instance.SetAutomaticGear(Zelvo_Gearbox.AutomaticGear.D);
                break;
            case 1:
                Zelvo_InputManager.Instance.SetAutomaticGear(Zelvo_Gearbox.AutomaticGear.N);
                break;
            case 2:
                Zelvo_InputManager.Instance.SetAutomaticGear(Zelvo_Gearbox.AutomaticGear.R);
                break;
            case 3:
                Zelvo_InputManager.Instance.SetAutomaticGear(Zelvo_Gearbox.AutomaticGear.P);
                break;
        }
    }
}
