namespace Snackhouse.Game;

/// <summary>
/// The screens a level cannot go on without. When one of them cannot be made (its asset is missing
/// or damaged) the run must not sit for ever on a level with no way out: it is said once, and the
/// game takes the step the screen would have offered.
/// </summary>
public static class PanelFallback
{
    static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    static PanelFallback() => ResetRegistry.Register(typeof(PanelFallback), static () => reported.Clear());

    /// <summary>Pushes <paramref name="panelType"/>; when it cannot be made, goes on without it.</summary>
    public static BasePanel? Push(string panelType)
    {
        var panels = UIPanelManager.Instance;
        var panel = panels.PushPanel(panelType);
        if (panel is not null) return panel;
        // A screen the list does not name is a content error the boot already reports; only a listed
        // screen whose asset is missing or damaged needs a way round it here.
        if (panels.PathOf(panelType) is null) return null;
        var way = panelType switch
        {
            UIPanelType.WinPanel => "the next level loads",
            UIPanelType.LosePanel => "the level starts again",
            UIPanelType.GamePanel => "the level starts without its start screen",
            _ => null,
        };
        if (way is null) return null;
        if (reported.Add(panelType)) Log.Error($"panel '{panelType}' cannot be shown; {way}");
        switch (panelType)
        {
            case UIPanelType.WinPanel:
                LevelScenes.AddLevel();
                if (LevelScenes.IsLoopLevel()) LevelScenes.UpdateRandomLv();
                LevelScenes.LoadScene();
                break;
            case UIPanelType.LosePanel:
                LevelScenes.LoadScene();
                break;
            case UIPanelType.GamePanel:
                if (GameManager.Current is { } gm) gm.GameStart();
                break;
        }
        return null;
    }
}
