namespace Snackhouse.Game;

/// <summary>The player's A/B test group.</summary>
public enum ABGroup
{
    a = 0,
    b = 1,
}
