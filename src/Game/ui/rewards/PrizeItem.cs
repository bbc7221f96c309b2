namespace Snackhouse.Game.MyUI;

/// <summary>One chest of the chest room, found by node names under the chest's node.</summary>
public readonly struct PrizeItem
{
    public readonly Transform root;
    public readonly Button? boxBtn;
    public readonly Transform? coin;
    public readonly Text? coinTxt;
    public readonly GameObject? skinTex;

    public PrizeItem(Transform chest)
    {
        root = chest;
        boxBtn = chest.gameObject.GetComponentInChildren<Button>(true);
        coin = chest.Find("CoinImg");
        coinTxt = coin?.gameObject.GetComponentInChildren<Text>(true);
        skinTex = chest.Find("SkinTex")?.gameObject;
    }

    /// <summary>Closed again: the chest at full size, no prize label, no skin picture.</summary>
    public void Reset()
    {
        if (boxBtn is not null)
        {
            boxBtn.transform.DoKill();
            boxBtn.transform.localScale = Vector3.One;
        }
        if (coin is not null)
        {
            coin.DoKill();
            coin.localScale = Vector3.Zero;
        }
        skinTex?.SetActive(false);
    }

    /// <summary>The coin prize label grows in over 0.6 s.</summary>
    public void ShowGetCoin(int money)
    {
        if (coinTxt is not null) coinTxt.text = money.ToString(System.Globalization.CultureInfo.InvariantCulture);
        coin?.DoScale(1f, 0.6f);
    }
}
