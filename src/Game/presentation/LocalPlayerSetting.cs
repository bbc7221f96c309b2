namespace Snackhouse.Game;

/// <summary>Per-level settings of the player's world-space labels.</summary>
public class LocalPlayerSetting : Singleton<LocalPlayerSetting>
{
}
