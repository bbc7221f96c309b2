namespace Snackhouse.Game.MyUI;

/// <summary>What opening a chest gave.</summary>
public enum PrizeKind { None, Skin, Coins }

/// <summary>
/// The chest room's draw: nine chests, one key each, one chest holding the skin prize (or 500 coins
/// when no skin is left), the others paying the coin prizes drawn without replacement.
/// </summary>
public sealed class PrizeRoom
{
    public const int KeysPerRoom = 3;
    public const int NoSkinPrize = 500;
    public static readonly System.Collections.Immutable.ImmutableArray<int> Moneys = System.Collections.Immutable.ImmutableArray.Create(50, 50, 50, 150, 150, 200, 200, 300);

    readonly List<int> moneyList = new();
    readonly HashSet<int> opened = new();

    public int BoxCount { get; private set; } = 9;
    public int skinBoxId;
    public int luckySkinId = -1;
    public int remainBoxNum;
    public int keyNum;

    /// <summary>The coin prizes not drawn yet in this room.</summary>
    public IReadOnlyList<int> MoneyLeft => moneyList;

    /// <summary>A fresh room: three keys, the skin chest drawn, all coin prizes back in.</summary>
    public void Open(int boxCount, int skinId)
    {
        BoxCount = boxCount;
        keyNum = KeysPerRoom;
        skinBoxId = Random.Range(0, boxCount);
        luckySkinId = skinId;
        moneyList.Clear();
        moneyList.AddRange(Moneys);
        opened.Clear();
        remainBoxNum = boxCount;
    }

    public bool IsOpened(int id) => opened.Contains(id);

    /// <summary>Opens chest <paramref name="id"/> with one key; nothing without a key or for a chest already open.</summary>
    public PrizeKind OpenBox(int id, out int coins)
    {
        coins = 0;
        if (keyNum <= 0 || id < 0 || id >= BoxCount || !opened.Add(id)) return PrizeKind.None;
        keyNum--;
        remainBoxNum--;
        if (id == skinBoxId)
        {
            if (luckySkinId >= 0) return PrizeKind.Skin;
            coins = NoSkinPrize;
            return PrizeKind.Coins;
        }
        if (moneyList.Count == 0) return PrizeKind.None;
        int i = Random.Range(0, moneyList.Count);
        coins = moneyList[i];
        moneyList.RemoveAt(i);
        return PrizeKind.Coins;
    }

    /// <summary>The coin icons a prize flies: a third of a hundred per icon, four to nine of them.</summary>
    public static int CoinIconsFor(int money) => Math.Clamp(money / 30, 4, 9);
}
