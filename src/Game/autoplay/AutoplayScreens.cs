namespace Snackhouse.Game;

/// <summary>
/// The bot's answers on the end screens: a moment after a win screen shows it presses NEXT, after a
/// lose screen RETRY, so an autoplay run goes from level to level as a player would.
/// </summary>
public class AutoplayScreens : Behaviour
{
    /// <summary>Seconds (real time) an end screen stays up before the bot answers it.</summary>
    public float answerDelay = 1.5f;

    [NonSerialized] float shownFor;

    protected override void Update()
    {
        // End screens come up only once a level is over: no scene search while one is played.
        if (GameManager.Current is { IsGameOver: false })
        {
            shownFor = 0f;
            return;
        }
        var win = FindObjectOfType<MyUI.WinPanel>();
        var lose = win is null ? FindObjectOfType<MyUI.LosePanel>() : null;
        if (win is null && lose is null)
        {
            shownFor = 0f;
            return;
        }
        shownFor += Time.unscaledDeltaTime;
        if (shownFor < answerDelay) return;
        shownFor = 0f;
        if (win is not null) win.Next();
        else lose!.RePlay();
    }
}
