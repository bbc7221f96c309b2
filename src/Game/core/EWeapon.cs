namespace Snackhouse.Game;

/// <summary>A prop held or offered: the first three are the child's weapons, the last two the snack's props.</summary>
public enum EWeapon
{
    NULL = -1,
    Hammer = 0,
    BaseBallBar = 1,
    Wrench = 2,
    Pepper = 3,
    Closestool = 4,
}
