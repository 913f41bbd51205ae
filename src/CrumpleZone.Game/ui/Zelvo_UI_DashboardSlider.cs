using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.UI;

/// <summary>
/// The dashboard's gear lever: a slider over the whole numbers 0 to 3 that puts the automatic
/// gearbox in D, N, R or P when its value changes.
/// </summary>
public sealed class Zelvo_UI_DashboardSlider : Zelvo_UIComponent
{
    /// <summary>The automatic-gear position the lever's value stands for.</summary>
    public enum ButtonType
    {
        /// <summary>Value 0: drive.</summary>
        AutomaticGear_D,

        /// <summary>Value 1: neutral.</summary>
        AutomaticGear_N,

        /// <summary>Value 2: reverse.</summary>
        AutomaticGear_R,

        /// <summary>Value 3: park.</summary>
        AutomaticGear_P,
    }

    /// <summary>The position the lever started in; the slider's value decides.</summary>
    public ButtonType buttonType;

    /// <summary>The lever's slider; the one on the same object when none is set.</summary>
    public Slider? slider;

    private int sliderValue;
    private int sliderValueOld;

    /// <summary>Finds the slider and remembers its value.</summary>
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

    /// <summary>Each frame: when the slider's whole value changed, sets the gear it stands for.</summary>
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
    /// Sets the automatic gear the slider's value stands for (0 D, 1 N, 2 R, 3 P) through the input
    /// manager.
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
