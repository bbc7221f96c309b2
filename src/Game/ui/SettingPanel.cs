namespace Snackhouse.Game;

/// <summary>
/// The settings screen (outside the panel stack). For now it carries only the flag the consent
/// handlers read: the consent dialog was opened from this screen.
/// </summary>
public class SettingPanel : Behaviour
{
    public static bool isOpenGPDR;

    static SettingPanel() => ResetRegistry.Register(typeof(SettingPanel), static () => isOpenGPDR = false);
}
