namespace CrumpleZone.Game.Garage;

/// <summary>
/// The garage's one-line notice area: <see cref="Info(string)"/> shows a message for 1.5 seconds; a new
/// message replaces the text and starts the time again. The notice shows from the frame after the
/// call. Each notice also goes to the log.
/// </summary>
public sealed class Brint_UI_Informer : Component
{
    /// <summary>Seconds a notice shows.</summary>
    public const float ShowSeconds = 1.5f;

    private static Brint_UI_Informer? instance;

    /// <summary>The object holding the visible notice; shown and hidden here.</summary>
    public SceneObject? content;

    /// <summary>The notice's text.</summary>
    public Label? infoText;

    /// <summary>Optional; asked to play its first state whenever a notice comes.</summary>
    public Animator? animator;

    private float timer;

    /// <summary>The first active informer of the loaded scenes, cached; none when the scene has none.</summary>
    public static Brint_UI_Informer? Instance
    {
        get
        {
            if (!EngineObject.IsLive(instance))
            {
                instance = GameLoop.Current?.FindFirst<Brint_UI_Informer>();
            }

            return instance;
        }
    }

    /// <summary>Seconds the current notice still shows.</summary>
    public float Timer => timer;

    /// <summary>
    /// Shows <paramref name="info"/> for <see cref="ShowSeconds"/>, replacing any notice showing, and logs
    /// it.
    /// </summary>
    public void Info(string info) => Info(info, ShowSeconds);

    /// <summary>Shows <paramref name="info"/> for <paramref name="seconds"/> (a notice the player must have time to read), replacing any notice showing, and logs it.</summary>
    public void Info(string info, float seconds)
    {
        timer = seconds;
        if (infoText is not null)
        {
            infoText.Text = info;
        }

        animator?.Play(0, -1, float.NegativeInfinity);
        Log.Info("Garage notice: " + info);
    }

    /// <summary>Each frame: counts the notice's time down and shows or hides it.</summary>
    protected override void OnUpdate()
    {
        bool visible;
        if (timer > 0f)
        {
            timer -= Time.DeltaTime;
            visible = true;
        }
        else
        {
            timer = 0f;
            visible = false;
        }

        if (content is not null && content.ActiveSelf != visible)
        {
            content.SetActive(visible);
        }
    }
}
