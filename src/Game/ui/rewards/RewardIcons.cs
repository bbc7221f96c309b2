using System.Globalization;

namespace Snackhouse.Game.MyUI;

/// <summary>Skin icons as pictures for images ("Icon/{role}{id}").</summary>
public static class RewardIcons
{
    public static Sprite? Of(SkinInfo? info) =>
        info is null ? null : RewardNames.Picture(string.Format(CultureInfo.InvariantCulture, "Icon/{0}{1}", info.PlayerType, info.ID));
}
