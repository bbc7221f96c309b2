namespace Snackhouse.Game;

/// <summary>Holds the level's own player character and makes it the local player when the level starts.</summary>
public class SetLocalPlayer : Singleton<SetLocalPlayer>
{
    public BaseControl? control;
    public bool isUseThisModel;
    public static bool UseFllowNow;
}
