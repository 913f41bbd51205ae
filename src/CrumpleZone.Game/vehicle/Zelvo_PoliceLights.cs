using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Vehicle;

/// <summary>
/// A police car's roof lamps: while the siren mode is on, the red lamps strobe during even
/// seconds and the blue lamps during odd ones, on every third twentieth of a second.
/// </summary>
public sealed class Zelvo_PoliceLights : Zelvo_Component
{
    /// <summary>Whether the roof lamps strobe.</summary>
    public enum SirenMode
    {
        /// <summary>The lamps fade out.</summary>
        Off = 0,

        /// <summary>The lamps strobe.</summary>
        On = 1,
    }

    /// <summary>Whether the roof lamps strobe now (off by default).</summary>
    public SirenMode sirenMode = SirenMode.Off;

    /// <summary>The red roof lamps, strobing in even seconds.</summary>
    public Light?[] redLights = [];

    /// <summary>The blue roof lamps, strobing in odd seconds.</summary>
    public Light?[] blueLights = [];

    /// <summary>Switches the strobe on or off.</summary>
    public void SetSiren(bool state) => sirenMode = state ? SirenMode.On : SirenMode.Off;

    /// <summary>Each frame: eases every lamp toward its strobe state, or out while off.</summary>
    protected override void OnUpdate()
    {
        float rate = Math.Clamp(Time.DeltaTime * 50f, 0f, 1f);
        switch (sirenMode)
        {
            case SirenMode.Off:
                Ease(redLights, 0f, rate);
                Ease(blueLights, 0f, rate);
                break;
            case SirenMode.On:
            {
                double time = Time.TimeSinceStart;
                long s = (long)time;
                long k = (long)(time * 20.0);
                bool tick = k % 3 == 0;
                if (s % 2 == 0 && tick)
                {
                    Ease(redLights, 1f, rate);
                }
                else
                {
                    Ease(redLights, 0f, rate);
                    Ease(blueLights, tick ? 1f : 0f, rate);
                }

                break;
            }
        }
    }

    private static void Ease(Light?[] lamps, float target, float rate)
    {
        foreach (var lamp in lamps)
        {
            if (lamp is not null)
            {
                lamp.Intensity += (target - lamp.Intensity) * rate;

                // Down to a trace it is dark: a lamp still glowing at a millionth takes one of the
                // few lights each surface is drawn with from a lamp that lights it.
                if (target <= 0f && lamp.Intensity < 1e-3f)
                {
                    lamp.Intensity = 0f;
                }
            }
        }
    }
}
