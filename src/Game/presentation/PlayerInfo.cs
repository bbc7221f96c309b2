namespace Snackhouse.Game;

/// <summary>The flag and name shown over one character.</summary>
public class PlayerInfo
{
    /// <summary>The flag picture; null when the flag pictures are missing.</summary>
    public Texture2D? countryIcon;
    public string name = "";

    public PlayerInfo() { }

    public PlayerInfo(Texture2D? countryIcon, string name)
    {
        this.countryIcon = countryIcon;
        this.name = name;
    }
}
