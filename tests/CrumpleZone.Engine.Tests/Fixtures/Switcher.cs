/*
 * Acts on the target from within its own update in frame 2, so the target's state changes in the
 * middle of a frame.
 */
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Tests.Fixtures;

/// <summary>In its second update, applies <see cref="Action"/> to a target component.</summary>
public sealed class Switcher : Component
{
    public Probe? Target;
    public string Action = "";

    protected internal override void OnUpdate()
    {
        if (Time.FrameCount != 2 || Target is null)
        {
            return;
        }

        switch (Action)
        {
            case "disable":
                Target.Enabled = false;
                break;
            case "deactivate":
                Target.SceneObject.SetActive(false);
                break;
            case "deactivate parent":
                // Needs a target with a parent, because the null warning is suppressed.
                Target.Transform.Parent!.SceneObject.SetActive(false);
                break;
            // Any other text, including the empty default, destroys the target's object at once.
            default:
                DestroyImmediate(Target.SceneObject);
                break;
        }
    }
}
