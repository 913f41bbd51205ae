using System.Collections;

namespace CrumpleZone.Game.Garage;

/// <summary>
/// Pops a panel's elements one after another each time it is shown: each grows by a tenth and
/// settles back to its rest scale, starting 1/25 second after the one before it.
/// </summary>
public class Brint_UI_LayoutGroupElementPopper : Component
{
    private bool initialized;
    private Transform[]? elements;
    private Vector3[]? defaultScale;

    /// <summary>The pop of one element: waits <paramref name="waitForSeconds"/>/25 s, grows it by 1.1, and eases it back to <paramref name="scale"/> over 1.5 s.</summary>
    public IEnumerator Pop(Transform element, float waitForSeconds, Vector3 scale)
    {
        yield return new WaitSeconds(waitForSeconds / 25f);
        if (!element.IsAlive)
        {
            yield break;
        }

        element.LocalScale *= 1.1f;
        float timer = 1.5f;
        while (timer > 0f)
        {
            timer -= Time.DeltaTime;
            if (!element.IsAlive)
            {
                yield break;
            }

            element.LocalScale = Mathx.Ease(element.LocalScale, scale, Time.UnscaledDeltaTime, 5f);
            yield return null;
        }

        element.LocalScale = scale;
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (!initialized)
        {
            initialized = true;
            elements = ActiveTransforms();
            defaultScale = new Vector3[elements.Length];
            for (int i = 0; i < elements.Length; i++)
            {
                if (!elements[i].IsAlive)
                {
                    continue;
                }

                if (Mathx.ApproximatelyEqual(defaultScale[i], Vector3.Zero))
                {
                    defaultScale[i] = elements[i].LocalScale;
                }

                StartRoutine(Pop(elements[i], i, defaultScale[i]));
            }

            return;
        }

        for (int i = 0; i < elements!.Length; i++)
        {
            if (elements[i].IsAlive)
            {
                elements[i].LocalScale = defaultScale![i];
                StartRoutine(Pop(elements[i], i, defaultScale[i]));
            }
        }
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (!initialized)
        {
            return;
        }

        for (int i = 0; i < elements!.Length; i++)
        {
            if (elements[i].IsAlive)
            {
                elements[i].LocalScale = defaultScale![i];
            }
        }
    }

    private Transform[] ActiveTransforms()
    {
        var found = new List<Transform>();
        Gather(Transform, found);
        return found.ToArray();
    }

    private static void Gather(Transform t, List<Transform> found)
    {
        if (!t.SceneObject.ActiveSelf)
        {
            return;
        }

        found.Add(t);
        for (int i = 0; i < t.ChildCount; i++)
        {
            Gather(t.GetChild(i), found);
        }
    }
}
