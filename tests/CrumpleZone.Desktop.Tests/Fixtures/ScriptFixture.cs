using System.Numerics;
using CrumpleZone.Desktop;
using CrumpleZone.Desktop.Scripting;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.UI;

namespace CrumpleZone.Desktop.Tests.Fixtures;

/// <summary>
/// A loop with one small screen: a button "Go" that counts its clicks, a button "Off" that is not
/// interactable, a hidden button "Hidden", and a 0..1 slider, played through the same headless
/// frame step the program uses.
/// </summary>
internal sealed class ScriptFixture : IDisposable
{
    public ScriptFixture()
    {
        EngineStatics.Reset();
        Loop = new GameLoop();
        Loop.Scenes.Register(0, "fixture", Build);
        Loop.LoadSceneNow(0);
    }

    public GameLoop Loop { get; }

    public int Clicks { get; private set; }

    public Slider Slider { get; private set; } = null!;

    /// <summary>Plays the script to its end (or <paramref name="maxFrames"/>), then returns the player.</summary>
    public ScriptPlayer Play(string script, int maxFrames = 600)
    {
        var player = new ScriptPlayer(ScriptParser.Parse(script, "test.script", headless: true), new ButtonLocator(Loop).CentreOf, screenshot: null);
        for (int i = 0; i < maxFrames && !player.Finished && !Loop.QuitRequested; i++)
        {
            Program.StepHeadless(Loop, player);
        }

        return player;
    }

    /// <summary>
    /// Plays the script as a window would: after each frame, <paramref name="draw"/> is called
    /// with the screenshot path asked for (or null); it returns true once it has written it.
    /// </summary>
    public ScriptPlayer PlayDrawn(string script, Func<string?, bool> draw, int maxFrames = 600)
    {
        string? pending = null;
        var player = new ScriptPlayer(
            ScriptParser.Parse(script, "test.script", headless: false),
            new ButtonLocator(Loop).CentreOf,
            path => pending = path,
            () => pending is not null);
        for (int i = 0; i < maxFrames && !player.Finished && !Loop.QuitRequested; i++)
        {
            Program.StepHeadless(Loop, player);
            if (draw(pending))
            {
                pending = null;
            }
        }

        return player;
    }

    public void Dispose()
    {
        Loop.Dispose();
        EngineStatics.Reset();
    }

    private void Build(Scene scene)
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        AddButton(canvas, "Go", new Vector2(100f, 100f)).OnClick.AddListener(() => Clicks++);
        AddButton(canvas, "Off", new Vector2(100f, 300f)).Interactable = false;
        AddButton(canvas, "Hidden", new Vector2(100f, 500f)).SceneObject.SetActive(false);

        var slider = new SceneObject("Slider");
        slider.Transform.SetParent(canvas.Transform, false);
        slider.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(600f, 100f), new Vector2(900f, 60f));
        slider.AddComponent<Image>();
        Slider = slider.AddComponent<Slider>();
    }

    private static Button AddButton(SceneObject canvas, string name, Vector2 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(canvas.Transform, false);
        obj.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, position, new Vector2(300f, 90f));
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }
}
