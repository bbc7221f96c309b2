namespace Snackhouse.Game.MyUI;

/// <summary>What the reward scene's panels share: drawing with the scene's camera and the model light.</summary>
public static class RewardPanels
{
    /// <summary>The panel's canvas (taken once) in front of the main camera, so the model on the stage is drawn with it.</summary>
    public static void ToCamera(Component panel, ref Canvas? canvas)
    {
        canvas ??= panel.GetComponent<Canvas>();
        if (canvas is null) return;
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = Camera.main;
        canvas.sortingOrder = 5;
    }

    /// <summary>The light set-up over the stage, from its template; none when it is missing.</summary>
    public static GameObject? MakeLight()
    {
        var t = SceneFile.LoadPrefab(RewardNames.ShowcaseLight);
        return t is null ? null : EngineObject.Instantiate(t);
    }
}
