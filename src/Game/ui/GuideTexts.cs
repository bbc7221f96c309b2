namespace Snackhouse.Game.MyUI;

/// <summary>The captions of the six tutorial hints, by key (in hint order), with their English wording.</summary>
public static class GuideTexts
{
    public static readonly string[] Keys =
    {
        "Guide_CatchTheSnack", "Guide_DontBeCaught", "Guide_EscapeNow",
        "Guide_HideUnderTheTable", "Guide_KickOverTable", "Guide_EscapeToTheExit",
    };

    static readonly string[] english =
    {
        "Catch the snack!", "Don't get caught!", "Escape now!",
        "Hide under the table!", "Kick over the table!", "Escape to the exit!",
    };

    /// <summary>The English caption of hint <paramref name="index"/> (0 to 5).</summary>
    public static string English(int index) => english[index];
}
