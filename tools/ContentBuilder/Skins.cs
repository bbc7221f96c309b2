/*
 * Holds the looks that characters and snacks are built from: shared colours in Palette, and the
 * selectable skins with their prices in Skins. A skin id is the position in Children or Snacks,
 * and Price works from that id alone. Reordering a list therefore moves a look to another price
 * and changes what a fixed index such as Children[2] shows. New skins belong at the end, where the
 * price climbs by 150 per id from 500 at id 7, so id 8 would cost 650.
 */
using Snackhouse.Engine;

namespace Snackhouse.ContentBuilder;

/// <summary>
/// A look names one of these styles; Children below uses all four.
/// </summary>
public enum HairStyle { Short, Spiky, Bun, Pigtails }
public enum Hat { None, Cap, Beanie, Crown }
public enum Food { Donut, Burger, IceCream, Cupcake, Pudding, Sushi, Croissant, Strawberry }

/// <summary>
/// One child's look. Hat, hat colour and glasses are optional, so a bare-headed child leaves them
/// out, and one with glasses but no hat passes glasses by name, as Kofi does. With Hat.None the hat
/// colour stays at its default.
/// </summary>
public sealed record ChildLook(string name, Color skin, Color shirt, Color pants, Color hair, HairStyle style, Hat hat = Hat.None, Color hatColor = default, bool glasses = false);

/// <summary>
/// One snack's look: the kind and its two colours. Unlike ChildLook it carries its own id, which
/// has to equal its place in Skins.Snacks.
/// </summary>
public sealed record SnackLook(int id, string name, Food kind, Color main, Color second);

/// <summary>The colours of the house and its people.</summary>
public static class Palette
{
    static Color H(string hex) => Color.FromHex(hex);
    public static readonly Color Ink = H("#2B2233"), Blush = H("#FF9DB0"), Mouth = H("#7A2E3A"), Shoe = H("#4A3F5C");
    public static readonly Color SkinA = H("#FFD9B8"), SkinB = H("#F2C29B"), SkinC = H("#C98E64"), SkinD = H("#8D5A3B");
    public static readonly Color HairBrown = H("#6B4226"), HairBlack = H("#2E2530"), HairBlond = H("#F2C94C"), HairRed = H("#D9622B"), HairPink = H("#FF8FC7");
    public static readonly Color Apron = H("#7FB3E8"), Trousers = H("#5B5F97");
    public static readonly Color Gold = H("#FFC93C"), Chili = H("#FF3B2F"), Leaf = H("#6CC551"), Nori = H("#2F4A3A"), Cream = H("#FFF3DC");
    public static readonly Color PuppyFur = H("#E8B07A");
    public static readonly Color Wood = H("#C58B57"), Steel = H("#B8C4D6"), Candy = H("#FF6F91");
    /// <summary>
    /// Readonly protects the reference but not the elements, so a caller must not write into this
    /// shared array.
    /// </summary>
    public static readonly Color[] Sprinkles = { H("#FFFFFF"), H("#4FC3F7"), H("#FFD54F"), H("#81C784"), H("#BA68C8") };

    /// <summary>
    /// Scales brightness and keeps alpha. A k below 1 darkens; above 1 it brightens until a channel
    /// reaches 1, after which the hue shifts. Steel's red, 184 of 255 or about 0.72, times 1.5 is
    /// 1.08 and is held at 1.
    /// </summary>
    public static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0f, 1f), Math.Clamp(c.g * k, 0f, 1f), Math.Clamp(c.b * k, 0f, 1f), c.a);
}

/// <summary>The skins of both roles: ids 0.. without gaps; 0–3 are owned from the first start.</summary>
public static class Skins
{
    static Color H(string hex) => Color.FromHex(hex);

    /// <summary>
    /// The index is the skin id, so Poppy is 2. The colours after the name run skin, shirt, pants,
    /// hair; being of one type, swapped ones would still compile.
    /// </summary>
    public static readonly ChildLook[] Children =
    {
        new("Sunny", Palette.SkinA, H("#FF7A59"), H("#3F6FD8"), Palette.HairBrown, HairStyle.Short),
        new("Milo", Palette.SkinB, H("#4CC9A6"), H("#2E3A59"), Palette.HairBlack, HairStyle.Spiky, Hat.Cap, H("#E84855")),
        new("Poppy", Palette.SkinA, H("#FFB3D1"), H("#8E6CEF"), Palette.HairBlond, HairStyle.Bun),
        new("Kofi", Palette.SkinD, H("#FFD23F"), H("#3D5A80"), Palette.HairBlack, HairStyle.Short, glasses: true),
        new("Rory", Palette.SkinC, H("#5FA8FF"), H("#454545"), Palette.HairRed, HairStyle.Spiky, Hat.Beanie, H("#7AE582")),
        new("Lumi", Palette.SkinB, H("#B388FF"), H("#FF8A5B"), Palette.HairPink, HairStyle.Bun, glasses: true),
        new("Daisy", Palette.SkinA, H("#FF6F91"), H("#FFC75F"), Palette.HairBrown, HairStyle.Pigtails),
        new("Rex", Palette.SkinC, H("#F9F871"), H("#845EC2"), Palette.HairBlond, HairStyle.Short, Hat.Crown, Palette.Gold),
    };

    /// <summary>
    /// Ids are written out and run 0 to 7 in list order; keep both in step when adding a snack.
    /// </summary>
    public static readonly SnackLook[] Snacks =
    {
        new(0, "Donut", Food.Donut, H("#E8B27A"), H("#FF8FC7")),
        new(1, "Burger", Food.Burger, H("#F0A94B"), H("#7B3F2A")),
        new(2, "Ice Cream", Food.IceCream, H("#FFE3EE"), H("#E7B06A")),
        new(3, "Cupcake", Food.Cupcake, H("#B9F3FF"), H("#FF9F6B")),
        new(4, "Pudding", Food.Pudding, H("#FFE08A"), H("#9A5A22")),
        new(5, "Sushi", Food.Sushi, H("#FFFBF2"), H("#FF8A65")),
        new(6, "Croissant", Food.Croissant, H("#F2B35E"), H("#D98B3A")),
        new(7, "Strawberry", Food.Strawberry, H("#FF4D5E"), H("#6CC551")),
    };

    /// <summary>
    /// Price or adverts of skin <paramref name="id"/>: 0–3 are owned from the start; the rest cost a few
    /// levels' coins each (a win pays 50, more with the needle or the chests), and one per role takes two adverts.
    /// </summary>
    public static (string getWay, int coins, int ads) Price(int id) => id switch
    {
        < 4 => ("CoinBuy", 0, 1),
        4 => ("CoinBuy", 200, 1),
        5 => ("WatchAd", 0, 2),
        6 => ("CoinBuy", 350, 1),
        _ => ("CoinBuy", 500 + (id - 7) * 150, 1),
    };
}
