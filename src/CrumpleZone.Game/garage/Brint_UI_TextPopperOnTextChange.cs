using System.Collections;

namespace CrumpleZone.Game.Garage;

/// <summary>Makes a label grow by a fifth and settle back whenever its text changes, at most once a third of a second.</summary>
public class Brint_UI_TextPopperOnTextChange : Component
{
    private Label? text;

    /// <summary>The text seen at the previous frame.</summary>
    public string oldText = "";

    private float timer;
    private Vector3 defaultScale;

    /// <summary>A pop has started in the current window.</summary>
    public bool interacting;

    /// <inheritdoc />
    protected override void OnEnabled() => Rest();

    /// <inheritdoc />
    protected override void OnDisabled() => Rest();

    /// <inheritdoc />
    protected override void OnAfterUpdate()
    {
        if (!EngineObject.IsLive(text))
        {
            text = GetComponent<Label>();
        }

        if (text is null)
        {
            return;
        }

        if (Mathx.ApproximatelyEqual(defaultScale, Vector3.Zero))
        {
            defaultScale = text.Transform.LocalScale;
        }

        if (!string.Equals(text.Text, oldText, StringComparison.Ordinal))
        {
            timer = 1f;
        }

        oldText = text.Text;
        if (!(timer > 0f))
        {
            timer = 0f;
            interacting = false;
            text.Transform.LocalScale = Mathx.Ease(text.Transform.LocalScale, defaultScale, Time.UnscaledDeltaTime, 5f);
            return;
        }

        timer -= 3f * Time.UnscaledDeltaTime;
        if (!interacting)
        {
            StartRoutine(Pop());
        }
    }

    private IEnumerator Pop()
    {
        interacting = true;
        var label = text!.Transform;
        label.LocalScale *= 1.2f;
        float popTimer = 1f;
        while (popTimer > 0f)
        {
            popTimer -= Time.DeltaTime;
            if (!label.IsAlive)
            {
                yield break;
            }

            label.LocalScale = Mathx.Ease(label.LocalScale, defaultScale, Time.UnscaledDeltaTime, 5f);
            yield return null;
        }

        label.LocalScale = defaultScale;
    }

    private void Rest()
    {
        timer = 0f;
        interacting = false;
    }
}
