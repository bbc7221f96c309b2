namespace Snackhouse.Game;

/// <summary>
/// The bot's answers on the screens, as a player would give them: it closes the consent dialog as it
/// stands where one is asked; on the start screen it picks a
/// role (either, at random), plays the snack look it has chosen (the free one) and declines the prop
/// offer once its "no, thanks" shows; adverts are never taken. A moment after a win screen shows it
/// presses NEXT, after a lose screen RETRY, so an autoplay run goes from level to level; the rating
/// request is answered with "Later".
/// </summary>
public class AutoplayScreens : Behaviour
{
    /// <summary>Seconds (real time) an end screen stays up before the bot answers it.</summary>
    public float answerDelay = 1.5f;
    /// <summary>Seconds (real time) a start-screen choice stays up before the bot answers it.</summary>
    public float choiceDelay = 0.6f;
    public int seed;

    [NonSerialized] float shownFor, choiceFor;
    [NonSerialized] System.Random? rng;

    /// <summary>What the bot answered last on the start screen, for tests and the trace.</summary>
    public string LastChoice { get; private set; } = "";

    protected override void Update()
    {
        AnswerChoices();
        var win = FindObjectOfType<MyUI.WinPanel>();
        var lose = win is null ? FindObjectOfType<MyUI.LosePanel>() : null;
        var rating = win is null && lose is null ? FindObjectOfType<MyUI.ScorePanel>() : null;
        if (rating is { IsShown: false }) rating = null;
        if (win is null && lose is null && rating is null)
        {
            shownFor = 0f;
            return;
        }
        shownFor += Time.unscaledDeltaTime;
        if (shownFor < answerDelay) return;
        shownFor = 0f;
        if (win is not null) win.Next();
        else if (lose is not null) lose.RePlay();
        else rating!.HidePanel();
    }

    void AnswerChoices()
    {
        if (MyUI.ConsentDialog.Current is { IsShown: true } consent)
        {
            choiceFor += Time.unscaledDeltaTime;
            if (choiceFor >= choiceDelay && Press(consent.DoneButton)) Answered("consent: done");
            return;
        }
        var panel = FindObjectOfType<MyUI.GamePanel>();
        if (panel is null || !panel.IsStartScreen || MyUI.AdsScreen.IsShowingAdvert
            || !(panel.IsChoosingProp || panel.IsChoosingRole || panel.IsChoosingSnack))
        {
            choiceFor = 0f;
            return;
        }
        choiceFor += Time.unscaledDeltaTime;
        if (choiceFor < choiceDelay) return;
        rng ??= new System.Random(seed * 31 + 5);
        if (panel.IsChoosingProp)
        {
            // The advert offer is declined: wait for the decline button.
            if (Press(panel.LosePropButton)) Answered("prop: declined");
            return;
        }
        if (panel.IsChoosingSnack)
        {
            if (Press(panel.FreeSnackButton)) Answered("snack: free look");
            return;
        }
        var pick = rng.Next(2) == 0 ? panel.ChildButton : panel.SnackButton;
        if (Press(pick)) Answered(pick == panel.ChildButton ? "role: kid" : "role: snack");
    }

    void Answered(string what)
    {
        choiceFor = 0f;
        LastChoice = what;
        if (AutoplayBot.trace) Log.Info("[bot] " + what);
    }

    static bool Press(Button? b)
    {
        if (b is null || !b.isActiveAndEnabled || !b.IsInteractable()) return false;
        b.onClick.Invoke();
        return true;
    }
}
