using System.Collections;

namespace CrumpleZone.Game.Garage;

/// <summary>Fades its panel in over a second each time it is shown; a hidden panel is transparent.</summary>
public class Brint_UI_CanvasGroupFader : Component
{
    private CanvasGroup? canvasGroup;

    /// <summary>The fade-in: eases the alpha toward 1 for a second of real time, then sets it to exactly 1.</summary>
    public IEnumerator Fade()
    {
        float timer = 1f;
        while (timer > 0f)
        {
            timer -= Time.UnscaledDeltaTime;
            canvasGroup!.Alpha = Mathx.Ease(canvasGroup.Alpha, 1f, Time.UnscaledDeltaTime, 5f);
            yield return null;
        }

        canvasGroup!.Alpha = 1f;
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (Group() is not { } group)
        {
            return;
        }

        group.Alpha = 0f;
        StartRoutine(Fade());
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (Group() is { } group)
        {
            group.Alpha = 0f;
        }
    }

    private CanvasGroup? Group()
    {
        if (!EngineObject.IsLive(canvasGroup))
        {
            canvasGroup = GetComponent<CanvasGroup>();
        }

        return canvasGroup;
    }
}
