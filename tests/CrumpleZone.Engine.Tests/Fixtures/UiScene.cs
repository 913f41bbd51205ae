using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.UI;
using In = CrumpleZone.Engine.Input.Input;

namespace CrumpleZone.Engine.Tests.Fixtures;

/// <summary>A loop with one 1920x1080 canvas at scale 1 and an event system, driven by a pretend mouse.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 1920, int height = 1080)
    {
        EngineStatics.Reset();
        Screen.Width = width;
        Screen.Height = height;
        // Off the window, so the first frame hovers nothing.
        In.SetMousePosition(new Vector2(-100, -100));
        Loop = new GameLoop();
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    public GameLoop Loop { get; }

    public Canvas Canvas { get; }

    public EventSystem Events { get; }

    /// <summary>A child with a rect placed by its top-left corner, in reference units.</summary>
    public static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h, bool image = true)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        if (image)
        {
            o.AddComponent<Image>();
        }

        return o;
    }

    public SceneObject Box(string name, float x, float y, float w, float h, bool image = true) => Box(Canvas.SceneObject, name, x, y, w, h, image);

    public void Frame(Action? input = null)
    {
        Loop.HostFrame(1f / 60f, input);
    }

    public void MoveTo(float x, float y) => Frame(() => In.SetMousePosition(new Vector2(x, y)));

    public void Down(int button = 0) => Frame(() => In.SetMouseButton(button, true));

    public void Up(int button = 0) => Frame(() => In.SetMouseButton(button, false));

    public void Click(float x, float y)
    {
        MoveTo(x, y);
        Down();
        Up();
    }

    public void Dispose()
    {
        Loop.Dispose();
        EngineStatics.Reset();
    }
}
