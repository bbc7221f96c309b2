namespace Snackhouse.Game.MyUI;

/// <summary>Skin icons as pictures for images ("Icon/{role}{id}").</summary>
public static class RewardIcons
{
    public static Sprite? Of(SkinInfo? info) => info?.IconSprite;
}
