using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.UI;

/// <summary>
/// Fades, locks or lets the pointer through a whole part of the UI: its settings apply to its object
/// and everything below it, multiplied with (alpha) or and-ed with (the flags) the groups above,
/// unless <see cref="IgnoreParentGroups"/> is on.
/// </summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Opacity for everything below, 0 invisible to 1; multiplied with the groups above.</summary>
    public float Alpha = 1f;

    /// <summary>Off, every control below stops being interactable.</summary>
    public bool Interactable = true;

    /// <summary>Off, the pointer passes through everything below to what lies behind.</summary>
    public bool BlocksRaycasts = true;

    /// <summary>On, the groups above have no say from here down.</summary>
    public bool IgnoreParentGroups;

    /// <summary>The alpha all the groups from this object up give.</summary>
    public static float AlphaAt(SceneObject? obj)
    {
        float alpha = 1f;
        for (var t = obj?.Transform; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled)
            {
                alpha *= Math.Clamp(g.Alpha, 0f, 1f);
                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return alpha;
    }

    /// <summary>Whether the groups from this object up let controls be used; true with no group.</summary>
    public static bool InteractableAt(SceneObject? obj)
    {
        for (var t = obj?.Transform; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled)
            {
                if (!g.Interactable)
                {
                    return false;
                }

                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    /// <summary>Whether the groups from this object up let the pointer hit; true with no group.</summary>
    public static bool BlocksRaycastsAt(SceneObject? obj)
    {
        for (var t = obj?.Transform; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is not null && g.Enabled)
            {
                if (!g.BlocksRaycasts)
                {
                    return false;
                }

                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }
}
