namespace Snackhouse.Game;

/// <summary>How the skin shop unlocks a skin.</summary>
public enum GetWay
{
    WatchAd = 0,
    CoinBuy = 1,
}
