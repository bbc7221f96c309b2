namespace Snackhouse.Game.MyUI;

/// <summary>
/// The desktop's way to the testers' panel: F12 opens and closes it while debug mode is on, and
/// does nothing otherwise. Lives on the boot object, so it works in every scene.
/// </summary>
public class DebugPanelKey : Behaviour
{
    public const KeyCode Key = KeyCode.F12;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key)) SettingCanvas.OpenOrClose();
    }
}
