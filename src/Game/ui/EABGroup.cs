namespace Snackhouse.Game.MyUI;

/// <summary>The four test groups a tester can force: pairs of the difficulty and rewarded-advert flags.</summary>
public enum EABGroup
{
    A = 0,
    B = 1,
    C = 2,
    D = 3,
}
