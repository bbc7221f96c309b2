namespace Snackhouse.Game;

/// <summary>Positions of the flag pictures in "UI/CountryIcon"; the player's own flag is <see cref="Usa"/>.</summary>
public enum Country
{
    China = 0,
    France = 1,
    Germany = 2,
    Japan = 3,
    Korea = 4,
    Kingdom = 5,
    Usa = 6,
}
