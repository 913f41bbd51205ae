using System.Collections;

namespace CrumpleZone.Game.Garage;

/// <summary>
/// A light sweep across a control once each time the pointer enters it: the sweep image starts
/// 300 units left of its rest place and crosses at 4500 units a second for a second.
/// </summary>
public class Brint_UI_SliderHighlighter : Component, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>The sweep image, a child that can be shown and hidden on its own.</summary>
    public Image? slider;

    /// <summary>The sweep image's rest place, taken on creation.</summary>
    public Vector3 defaultPosition;

    /// <summary>The pointer is over the control.</summary>
    public bool highlighting;

    /// <summary>A sweep is running.</summary>
    public bool animating;

    /// <summary>A sweep has run since the pointer entered.</summary>
    public bool animatedOnce;

    /// <inheritdoc />
    public void OnPointerEnter(PointerEventData eventData) => highlighting = true;

    /// <inheritdoc />
    public void OnPointerExit(PointerEventData eventData)
    {
        highlighting = false;
        animatedOnce = false;
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        if (slider is null)
        {
            Log.Error("Image is not selected on this component named " + SceneObject.Name + "!", this);
            Enabled = false;
            return;
        }

        defaultPosition = slider.Transform.LocalPosition;
    }

    /// <inheritdoc />
    protected override void OnEnabled() => Idle();

    /// <inheritdoc />
    protected override void OnDisabled() => Idle();

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!animating && highlighting && !animatedOnce)
        {
            StartRoutine(Sweep());
        }
    }

    private IEnumerator Sweep()
    {
        animating = true;
        animatedOnce = true;
        var image = slider!.Transform;
        image.SceneObject.SetActive(true);
        image.LocalPosition = defaultPosition;
        image.LocalPosition -= new Vector3(300f, 0f, 0f);
        float timer = 1f;
        while (timer > 0f)
        {
            timer -= Time.DeltaTime;
            image.Translate(new Vector3(Time.UnscaledDeltaTime * 4500f, 0f, 0f), Space.Self);
            yield return null;
        }

        image.SceneObject.SetActive(false);
        animating = false;
    }

    private void Idle()
    {
        highlighting = false;
        animating = false;
        animatedOnce = false;
        if (slider is not null)
        {
            slider.SceneObject.SetActive(false);
        }
    }
}
