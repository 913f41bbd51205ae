using System.Globalization;
using System.Text;
using CrumpleZone.Game.Vehicle;

namespace CrumpleZone.Game.Career;

/// <summary>
/// The career's part of a driving scene's screen: the live HUD line at the top (the running event's
/// own line, else the wreck bonus as it adds up, else the name of the event whose marker the car is
/// near), the countdown in the middle, and the result screen with what the event paid, the best and
/// the retry and continue buttons (Enter continues). The scene builder makes the pieces and sets
/// these fields.
/// </summary>
public sealed class EventScreen : Component
{
    /// <summary>Object name of the result screen's retry button; scripts reach it with "click EventRetryButton".</summary>
    public const string RetryButtonName = "EventRetryButton";

    /// <summary>Object name of the result screen's continue button; scripts reach it with "click EventContinueButton".</summary>
    public const string ContinueButtonName = "EventContinueButton";

    /// <summary>The HUD line's panel, shown while it has something to say.</summary>
    public SceneObject? linePanel;

    /// <summary>The HUD line's text.</summary>
    public Label? lineText;

    /// <summary>The countdown's panel.</summary>
    public SceneObject? countdownPanel;

    /// <summary>The big number (3, 2, 1, GO!).</summary>
    public Label? countdownText;

    /// <summary>The event's name and goal under the number.</summary>
    public Label? goalText;

    /// <summary>The result screen.</summary>
    public SceneObject? resultPanel;

    /// <summary>The result screen's title: the event's name.</summary>
    public Label? resultTitle;

    /// <summary>What the car did, a line each.</summary>
    public Label? resultLines;

    /// <summary>The payout, a line each.</summary>
    public Label? payLines;

    /// <summary>The total paid, large.</summary>
    public Label? payTotal;

    /// <summary>The best so far, or "NEW BEST!".</summary>
    public Label? bestText;

    /// <summary>The markers of the scene, whose names the line shows when the car is near.</summary>
    public List<EventMarker> markers = new();

    /// <summary>The scene's wreck bonus, whose running total the line shows after a hit.</summary>
    public WreckBonus? wreckBonus;

    /// <summary>Seconds "GO!" stays up.</summary>
    public float goSeconds = 0.8f;

    private EventRunner? _resultOf;
    private float _goLeft;
    private string _shownLine = "";

    /// <summary>The runner whose result shows, or none.</summary>
    public EventRunner? ResultOf => _resultOf;

    /// <summary>The text the HUD line shows now ("" when hidden).</summary>
    public string Line => _shownLine;

    /// <summary>Shows the countdown's number with the event's name and goal.</summary>
    public void ShowCountdown(CareerEvent e, int count)
    {
        ArgumentNullException.ThrowIfNull(e);
        countdownPanel?.SetActive(true);
        if (countdownText is not null)
        {
            countdownText.Text = count.ToString(CultureInfo.InvariantCulture);
        }

        if (goalText is not null)
        {
            goalText.Text = e.title + "\n" + e.goal;
        }

        _goLeft = 0f;
    }

    /// <summary>Shows "GO!" for a moment.</summary>
    public void ShowGo()
    {
        countdownPanel?.SetActive(true);
        if (countdownText is not null)
        {
            countdownText.Text = "GO!";
        }

        _goLeft = goSeconds;
    }

    /// <summary>Hides the countdown.</summary>
    public void HideCountdown()
    {
        _goLeft = 0f;
        countdownPanel?.SetActive(false);
    }

    /// <summary>Raised once the result screen is up, for what else on the screen should make room.</summary>
    public event Action? ResultShown;

    /// <summary>
    /// Shows the result screen of <paramref name="runner"/>: what the car did, and with a
    /// <paramref name="receipt"/> what it paid and the best; without one, that nothing was paid.
    /// </summary>
    public void ShowResult(EventRunner runner, string lines, BankReceipt? receipt)
    {
        ArgumentNullException.ThrowIfNull(runner);
        HideCountdown();
        _resultOf = runner;
        var e = runner.Event;
        if (resultTitle is not null)
        {
            resultTitle.Text = e.title;
        }

        if (resultLines is not null)
        {
            resultLines.Text = lines;
        }

        if (receipt is { } r)
        {
            var pay = new StringBuilder();
            foreach (var (label, amount) in r.Pay.Lines)
            {
                pay.Append(label).Append("   ").Append(CareerEvent.Money(amount)).Append('\n');
            }

            SetText(payLines, pay.ToString().TrimEnd('\n'));
            SetText(payTotal, "PAID " + CareerEvent.Money(r.Pay.Total));
            SetText(bestText, r.NewBest ? "NEW BEST!" + (r.PreviousBest is { } before ? "   (was " + e.Format(before) + ")" : "")
                : r.Best is { } best ? "Best " + e.Format(best) : "");
        }
        else
        {
            SetText(payLines, "");
            SetText(payTotal, "NO PAY");
            var best = CareerRecords.Read(e).Best;
            SetText(bestText, best is { } b ? "Best " + e.Format(b) : "");
        }

        resultPanel?.SetActive(true);

        ResultShown?.Invoke();
    }

    /// <summary>Hides the result screen.</summary>
    public void HideResult()
    {
        _resultOf = null;
        resultPanel?.SetActive(false);
    }

    /// <summary>The retry button: the event whose result shows starts again.</summary>
    public void OnRetry() => _resultOf?.Retry();

    /// <summary>The continue button: the event whose result shows is over.</summary>
    public void OnContinue() => _resultOf?.Continue();

    /// <summary>Each frame: Enter continues from a result; the countdown's "GO!" fades; the HUD line follows what is on.</summary>
    protected override void OnUpdate()
    {
        if (_resultOf is not null && (Input.GetKeyDown(Key.Enter) || Input.GetGamepadButtonDown(0, GamepadButton.South)) && !Paused())
        {
            OnContinue();
        }

        if (_goLeft > 0f)
        {
            _goLeft -= Time.DeltaTime;
            if (_goLeft <= 0f)
            {
                countdownPanel?.SetActive(false);
            }
        }

        ShowLine(CurrentLine());
    }

    private string CurrentLine()
    {
        if (EventRunner.Active is { } runner)
        {
            return runner.IsRunning ? runner.HudLine() : "";
        }

        if (wreckBonus is not null && wreckBonus.LineVisible)
        {
            return wreckBonus.HudLine();
        }

        var car = Zelvo_SceneManager.Instance.activePlayerVehicle;
        if (EngineObject.IsLive(car))
        {
            foreach (var marker in markers)
            {
                if (EngineObject.IsLive(marker) && marker.IsNear(car.Transform.Position))
                {
                    return marker.Hint;
                }
            }
        }

        return "";
    }

    private void ShowLine(string text)
    {
        if (ReferenceEquals(text, _shownLine) || text == _shownLine)
        {
            return;
        }

        _shownLine = text;
        linePanel?.SetActive(text.Length > 0);
        if (lineText is not null)
        {
            lineText.Text = text;
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    // The options screen and the replay stop the clock; their Enter is their own.
    private static bool Paused() => Time.TimeScale == 0f;
}
