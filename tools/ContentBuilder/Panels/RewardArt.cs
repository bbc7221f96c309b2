/*
 * Draws the reward screens' pictures pixel by pixel and stores them as PNG bytes in the caller's
 * dictionary. Pictures is the way in: it calls one drawing helper per shape, and each helper
 * returns a new Png that is encoded at once. Rows count downwards from the top. Shapes are
 * layered, so within a helper the order of calls decides what stays visible.
 */
using Snackhouse.Engine;
using Snackhouse.Game.MyUI;

namespace Snackhouse.ContentBuilder;

/// <summary>The pictures of the reward screens: keys, chests, cell and tab backgrounds, silhouettes, the needle's scale.</summary>
public static class RewardArt
{
    /// <summary>
    /// These paths leave out "Resources/" and ".png", which Add puts on; the widget builders hand
    /// the same constants to UIPicture, so file and reference stay in step.
    /// </summary>
    public const string Chest = "Texture/Chest";
    public const string Coin = "Texture/Coin";
    public const string Scale = "Texture/NeedleScale";
    public const string NeedlePic = "Texture/Needle";
    public const string AdMark = "Texture/AdMark";
    public const string Disc = "Texture/Disc";

    static Color H(string hex) => Color.FromHex(hex);

    public static void Pictures(IDictionary<string, byte[]> files)
    {
        void Add(string path, Png p) => files["Resources/" + path + ".png"] = p.Encode();
        Add(RewardNames.KeyFull, Key(Palette.Gold));
        Add(RewardNames.KeyEmpty, Key(H("#6E6488")));
        Add(RewardNames.LockSkinBg, Card(H("#8C84A8"), H("#B9B2CF")));
        Add(RewardNames.NormalSkinBg, Card(H("#4FA3E0"), H("#BFE3FF")));
        Add(RewardNames.ChoseSkinBg, Card(H("#3DBB58"), H("#C9F5B8")));
        Add(RewardNames.TabChosen, Card(H("#FF8A3D"), H("#FFC08A")));
        Add(RewardNames.TabNormal, Card(H("#9C8FBF"), H("#C9BFE6")));
        // The role number ends the file name: 0 gives the child, 1 the donut, each in both
        // colours.
        for (int role = 0; role < 2; role++)
        {
            Add(RewardNames.SilhouetteBlack + role, Silhouette(role, new Color(0.12f, 0.1f, 0.18f, 0.85f)));
            Add(RewardNames.SilhouetteGreen + role, Silhouette(role, H("#5BE36B")));
        }
        Add(RewardNames.HammerName, Word(H("#FF8A3D"), 5));
        Add(RewardNames.PepperName, Word(Palette.Chili, 5));
        Add(Chest, ChestPic());
        Add(Coin, CoinPic());
        Add(Scale, ScalePic());
        Add(NeedlePic, NeedleShape());
        Add(AdMark, AdMarkPic());
        // Drawn in white so that each Image can tint it; the lose screen uses this one picture for
        // three differently coloured discs.
        var disc = new Png(128, 128, Color.clear);
        disc.Circle(64, 64, 62, Color.white);
        Add(Disc, disc);
    }

    /// <summary>
    /// The shaft starts at x 20, the centre of the bow, and is 12 rows high, just the height of the
    /// radius 6 hole. The hole must therefore be cut last, or the shaft would fill half of it.
    /// </summary>
    static Png Key(Color c)
    {
        var p = new Png(64, 64, Color.clear);
        p.Circle(20, 32, 14, c);
        for (int y = 26; y < 38; y++) for (int x = 20; x < 58; x++) p.Set(x, y, c);
        p.Rect(46, 38, 52, 48, c);
        p.Rect(54, 38, 58, 46, c);
        // The hole goes right through.
        for (int y = 0; y < 64; y++) for (int x = 0; x < 64; x++)
            if ((x + 0.5f - 20) * (x + 0.5f - 20) + (y + 0.5f - 32) * (y + 0.5f - 32) < 36) p.Set(x, y, Color.clear);
        return p;
    }

    // A rounded card with a lighter inset: the background of a shop cell or a tab.
    static Png Card(Color edge, Color face)
    {
        var p = new Png(128, 128, Color.clear);
        // The three layers share their top edge logic but not their height: the second stops 6
        // rows short, leaving a shaded lip below, and the face sits 8 pixels inside the second on
        // all sides.
        Rounded(p, 2, 2, 126, 126, 22, Palette.Shade(edge, 0.8f));
        Rounded(p, 2, 2, 126, 120, 22, edge);
        Rounded(p, 10, 10, 118, 112, 16, face);
        return p;
    }

    /// <summary>
    /// Clamps each pixel centre to the rectangle shrunk by r and paints it if it lies within r of
    /// that point; x1 and y1 are exclusive. For Card's 2 to 126 square with r 22, pixel (2, 2)
    /// clamps to (24, 24), about 30.4 away, and is skipped, while (2, 64) is 21.5 away and is
    /// painted. Width and height must be at least 2r, because Math.Clamp throws when its minimum
    /// exceeds its maximum.
    /// </summary>
    static void Rounded(Png p, int x0, int y0, int x1, int y1, float r, Color c)
    {
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float cx = Math.Clamp(x + 0.5f, x0 + r, x1 - r), cy = Math.Clamp(y + 0.5f, y0 + r, y1 - r);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                if (d <= r) p.Set(x, y, c);
            }
    }

    // The shape of the next reward skin's role: a child (head and shoulders) or a snack (a donut).
    static Png Silhouette(int role, Color c)
    {
        var p = new Png(128, 128, Color.clear);
        if (role == 0)
        {
            p.Circle(64, 40, 28, c);
            // Centred near the bottom edge, so just the top of this circle shows, as shoulders
            // from row 72. The head ends at row 68, and the rectangle below bridges that gap as a
            // neck.
            p.Circle(64, 124, 52, c);
            p.Rect(40, 66, 88, 80, c);
        }
        else
        {
            p.Circle(64, 68, 52, c);
            for (int y = 0; y < 128; y++) for (int x = 0; x < 128; x++)
                if ((x + 0.5f - 64) * (x + 0.5f - 64) + (y + 0.5f - 68) * (y + 0.5f - 68) < 17 * 17) p.Set(x, y, Color.clear);
        }
        return p;
    }

    // A name plate: a wide rounded bar in the prop's colour; its text is a label laid over it.
    static Png Word(Color c, int _)
    {
        var p = new Png(320, 96, Color.clear);
        // The face ends at row 88 of 96, leaving an 8 row lip, so its middle lies 4 rows above the
        // picture's middle.
        Rounded(p, 0, 4, 320, 96, 36, Palette.Shade(c, 0.7f));
        Rounded(p, 0, 0, 320, 88, 36, c);
        return p;
    }

    static Png ChestPic()
    {
        var p = new Png(128, 112, Color.clear);
        var wood = H("#B86B2F");
        var dark = H("#7A4420");
        Rounded(p, 6, 10, 122, 60, 18, Palette.Shade(wood, 1.15f));
        // The body overlaps the lid by 10 rows so no gap opens between them; the dark seam, the
        // straps and the lock then go over both.
        Rounded(p, 6, 50, 122, 108, 8, wood);
        p.Rect(6, 54, 122, 62, dark);
        p.Rect(26, 10, 36, 108, Palette.Gold);
        p.Rect(92, 10, 102, 108, Palette.Gold);
        Rounded(p, 52, 44, 76, 74, 6, Palette.Gold);
        p.Rect(62, 54, 66, 66, dark);
        return p;
    }

    static Png CoinPic()
    {
        var p = new Png(64, 64, Color.clear);
        // Same radius as the face but 3 rows lower, which leaves a thicker rim at the bottom.
        p.Circle(32, 34, 28, Palette.Shade(Palette.Gold, 0.75f));
        p.Circle(32, 31, 28, Palette.Gold);
        p.Circle(32, 31, 19, H("#FFE27A"));
        p.Rect(29, 19, 35, 43, Palette.Shade(Palette.Gold, 0.8f));
        return p;
    }

    static Png AdMarkPic()
    {
        var p = new Png(64, 64, Color.clear);
        Rounded(p, 2, 8, 62, 56, 12, H("#FF4F6E"));
        for (int y = 18; y < 46; y++)
        {
            // Half the row's length, giving a triangle that points right. Row 19 gets 2 pixels;
            // row 32 would get 30, but the limit at x 46 cuts it to 22 and blunts the tip.
            int half = (int)((14 - MathF.Abs(y - 32f)) * 1.1f);
            for (int x = 24; x < 24 + half * 2 && x < 46; x++) p.Set(x, y, Color.white);
        }
        return p;
    }

    /// <summary>
    /// The multiplier scale: a half disc, its pivot at the bottom middle, in bands that match the
    /// needle's 23°, 46° and 69° on either side (x5 in the middle, x2 at the ends).
    /// </summary>
    static Png ScalePic()
    {
        const int w = 440, h = 230;
        var p = new Png(w, h, Color.clear);
        float cx = w / 2f, cy = h - 6f, outer = 214f, inner = 70f;
        var bands = new[] { H("#FF6B6B"), H("#FFA94D"), H("#FFD43B"), H("#69DB7C") };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = x + 0.5f - cx, dy = cy - (y + 0.5f);
                float r = MathF.Sqrt(dx * dx + dy * dy);
                if (dy < 0f || r > outer + 6f || r < inner) continue;
                // Passing dx before dy measures the angle from straight up instead of from the
                // right, and Abs folds both sides together. With dx and dy both 100.5 the result
                // is 45°, which falls in band 2.
                float off = MathF.Abs(MathF.Atan2(dx, dy) * 180f / MathF.PI);
                if (off > 90f) continue;
                if (r > outer) { p.Set(x, y, H("#3B2F52")); continue; }
                // Bands count from the ends (0) to the middle (3). The separator test below
                // repeats these three limits, so change them together.
                int band = off < 23f ? 3 : off < 46f ? 2 : off < 69f ? 1 : 0;
                // Thin dark lines between the bands.
                bool edge = MathF.Abs(off - 23f) < 0.9f || MathF.Abs(off - 46f) < 0.9f || MathF.Abs(off - 69f) < 0.9f;
                p.Set(x, y, edge ? H("#3B2F52") : bands[band]);
            }
        return p;
    }

    static Png NeedleShape()
    {
        var p = new Png(32, 200, Color.clear);
        var ink = H("#2B2233");
        for (int y = 0; y < 188; y++)
        {
            // The half width grows from 2 at the tip to nearly 11 at the last row, where the hub
            // circle covers the blunt end.
            float half = 2f + 9f * (y / 188f);
            for (int x = 0; x < 32; x++) if (MathF.Abs(x + 0.5f - 16f) <= half) p.Set(x, y, ink);
        }
        p.Circle(16, 186, 13, ink);
        p.Circle(16, 186, 6, Color.white);
        return p;
    }
}
