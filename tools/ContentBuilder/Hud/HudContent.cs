using System.IO.Compression;
using System.Numerics;
using System.Text;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder;

/// <summary>
/// The world-space HUD's resources: the charge bar "ChargeUI", the player's markers "Circle" and
/// "Arrow", the flag pictures of "UI/CountryIcon" (named so their order is the <see cref="Country"/>
/// order), and builders for the labels that levels place over characters.
/// </summary>
public static class HudContent
{
    public const int FlagWidth = 96, FlagHeight = 64;

    public static readonly Color BarFill = new(1f, 0.78f, 0.18f, 1f);
    public static readonly Color BarBack = new(0.12f, 0.1f, 0.18f, 0.75f);
    public static readonly Color MarkerColor = new(1f, 0.84f, 0.22f, 1f);
    public static readonly Color ArrowColor = new(0.35f, 0.9f, 0.4f, 1f);

    /// <summary>Adds the HUD's files to <paramref name="files"/>.</summary>
    public static void Write(IDictionary<string, byte[]> files)
    {
        ComponentRegistry.Register(typeof(GameAssembly).Assembly);
        World.BeginBuild(); // templates are data here: nothing wakes
        try
        {
            files["Resources/" + ChargeUIManager.ChargeUIPath + ".json"] = Prefab(ChargeBar());
            files["Resources/" + LocalPlayerSetting.CirclePath + ".json"] = Prefab(Marker(LocalPlayerSetting.CirclePath, MarkerMesh.Ring, MarkerColor, 0.45f, unlit: true));
            files["Resources/" + LocalPlayerSetting.ArrowPath + ".json"] = Prefab(Marker(LocalPlayerSetting.ArrowPath, MarkerMesh.Arrow, ArrowColor, 0.16f, unlit: false));
        }
        finally { World.EndBuild(); }
        foreach (var c in Enum.GetValues<Country>())
            files[$"Resources/{CountryManager.FlagFolder}/{(int)c}_{c}.png"] = Flags.Draw(c).Encode();
    }

    static byte[] Prefab(GameObject root)
    {
        var json = SceneFile.Write(root);
        EngineObject.DestroyImmediate(root);
        return Encoding.UTF8.GetBytes(json);
    }

    /// <summary>
    /// The lift bar: a camera-facing bar that draws the horizontal scale of its child "fill". The
    /// children send the bar's place at 0.8 m; it is drawn higher, over the child's head.
    /// </summary>
    static GameObject ChargeBar()
    {
        var bar = new GameObject(ChargeUIManager.ChargeUIPath);
        var label = bar.AddComponent<WorldLabel>();
        label.fill = 0f;
        label.barSize = new Vector2(0.7f, 0.11f);
        label.barColor = BarFill;
        label.barBackColor = BarBack;
        label.offset = new Vector3(0f, 0.55f, 0f);
        var fill = new GameObject("fill");
        fill.transform.SetParent(bar.transform, false);
        fill.transform.localScale = new Vector3(0f, 1f, 1f);
        bar.AddComponent<ChargeBarView>();
        return bar;
    }

    static GameObject Marker(string name, string shape, Color color, float radius, bool unlit)
    {
        var go = new GameObject(name);
        var m = go.AddComponent<MarkerMesh>();
        m.shape = shape;
        m.color = color;
        m.radius = radius;
        m.unlit = unlit;
        return go;
    }

    // ---- labels that levels place ------------------------------------------------------------

    /// <summary>
    /// A kill counter with flag and name over <paramref name="follow"/>; give the rival's character a
    /// name containing "New". Name on top, flag, then the count.
    /// </summary>
    public static CountryUI CountryLabel(Transform follow, string name = "CountryUI")
    {
        var go = new GameObject(name);
        go.transform.position = follow.position + new Vector3(0f, 2.2f, 0f);
        var ui = go.AddComponent<CountryUI>();
        ui.fllowObject = follow;
        ui.value = Text(go.transform, "value", Vector3.Zero, 0.4f, new Color(1f, 0.9f, 0.3f, 1f));
        ui.countryIcon = Flag(go.transform, new Vector3(0f, 0.36f, 0f), new Vector2(0.39f, 0.26f));
        ui.childNameTxt = Text(go.transform, "name", new Vector3(0f, 0.66f, 0f), 0.26f, Color.white);
        return ui;
    }

    /// <summary>The flag and name over a snack.</summary>
    public static SnackHeadUI SnackHead(Transform follow, string name = "SnackHeadUI")
    {
        var go = new GameObject(name);
        go.transform.position = follow.position + new Vector3(0f, 1.3f, 0f);
        var ui = go.AddComponent<SnackHeadUI>();
        ui.fllowObject = follow;
        ui.countryImg = Flag(go.transform, Vector3.Zero, new Vector2(0.3f, 0.2f));
        ui.snackName = Text(go.transform, "name", new Vector3(0f, 0.27f, 0f), 0.22f, Color.white);
        return ui;
    }

    static WorldLabel Text(Transform parent, string name, Vector3 at, float size, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var l = go.AddComponent<WorldLabel>();
        l.textSize = size;
        l.color = color;
        return l;
    }

    static WorldIcon Flag(Transform parent, Vector3 at, Vector2 size)
    {
        var go = new GameObject("flag");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var icon = go.AddComponent<WorldIcon>();
        icon.size = size;
        return icon;
    }

    // ---- flags -------------------------------------------------------------------------------

    /// <summary>Flags drawn from shapes, 3x3 samples a pixel, with rounded corners and a dark rim.</summary>
    internal static class Flags
    {
        static readonly Color Red = C(0xD8, 0x2A, 0x2E), White = C(0xFF, 0xFF, 0xFF), Blue = C(0x1F, 0x3F, 0x9A);
        static readonly Color Navy = C(0x1B, 0x2A, 0x6B), Gold = C(0xFF, 0xCE, 0x1F), Black = C(0x1E, 0x1E, 0x1E);
        static readonly Color Rim = new(0.12f, 0.1f, 0.16f, 1f);

        static Color C(int r, int g, int b) => Color.FromBytes((byte)r, (byte)g, (byte)b, 255);

        public static Picture Draw(Country c)
        {
            Func<float, float, Color> f = c switch
            {
                Country.China => China,
                Country.France => (x, _) => x < 1f / 3 ? Blue : x < 2f / 3 ? White : Red,
                Country.Germany => (_, y) => y < 1f / 3 ? Black : y < 2f / 3 ? Red : Gold,
                Country.Japan => (x, y) => Sq(x - 0.5f, (y - 0.5f) * 2f / 3f) < Sq(0.2f) ? C(0xBC, 0x00, 0x2D) : White,
                Country.Korea => Korea,
                Country.Kingdom => Kingdom,
                _ => Usa,
            };
            var p = new Picture(FlagWidth, FlagHeight);
            const int S = 3;
            float r = 7f; // corner radius in pixels
            for (int py = 0; py < FlagHeight; py++)
                for (int px = 0; px < FlagWidth; px++)
                {
                    float cr = 0, cg = 0, cb = 0, ca = 0;
                    for (int sy = 0; sy < S; sy++)
                        for (int sx = 0; sx < S; sx++)
                        {
                            float x = px + (sx + 0.5f) / S, y = py + (sy + 0.5f) / S;
                            float d = RoundedBoxDistance(x, y, FlagWidth, FlagHeight, r);
                            if (d > 0f) continue;
                            // x and y in 0..1 across the flag, y down.
                            var col = d > -2.2f ? Rim : f(x / FlagWidth, y / FlagHeight);
                            cr += col.r; cg += col.g; cb += col.b; ca += 1f;
                        }
                    if (ca == 0f) continue;
                    float n = S * S;
                    p.Set(px, py, new Color(cr / ca, cg / ca, cb / ca, ca / n));
                }
            return p;
        }

        static float Sq(float v) => v * v;
        static float Sq(float x, float y) => x * x + y * y;

        /// <summary>Signed distance to a rounded rectangle of w x h pixels (negative inside).</summary>
        static float RoundedBoxDistance(float x, float y, float w, float h, float r)
        {
            float qx = MathF.Abs(x - w / 2) - (w / 2 - r), qy = MathF.Abs(y - h / 2) - (h / 2 - r);
            float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        }

        /// <summary>Inside a five-pointed star centred at (cx, cy) with outer radius r (in flag-height units), turned by angle.</summary>
        static bool Star(float x, float y, float cx, float cy, float r, float angle = 0f)
        {
            // Measured in units of the flag height so the star stays round on a 3:2 flag.
            float dx = (x - cx) * 1.5f, dy = y - cy;
            float a = MathF.Atan2(dx, -dy) - angle;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d > r) return false;
            // Distance to the star's edge along this angle: between the inner and outer radius.
            float seg = MathF.Tau / 5f;
            float t = ((a % seg) + seg) % seg / seg; // 0 at a point, 0.5 between points
            float inner = r * 0.382f;
            float k = MathF.Abs(t - 0.5f) * 2f; // 1 at a point, 0 between
            // Straight edges from point to notch: interpolate in polar form, which is close enough at this size.
            float edge = inner + (r - inner) * MathF.Pow(k, 2.2f);
            return d <= edge;
        }

        static Color China(float x, float y)
        {
            if (Star(x, y, 0.167f, 0.25f, 0.15f)) return Gold;
            if (Star(x, y, 0.333f, 0.1f, 0.05f, 0.6f) || Star(x, y, 0.4f, 0.2f, 0.05f, 0.9f)
                || Star(x, y, 0.4f, 0.35f, 0.05f, 0.2f) || Star(x, y, 0.333f, 0.45f, 0.05f, 0.5f)) return Gold;
            return Red;
        }

        static Color Korea(float x, float y)
        {
            float dx = (x - 0.5f) * 1.5f, dy = y - 0.5f; // flag-height units
            float R = 0.25f;
            if (Sq(dx, dy) < R * R)
            {
                // The two commas: red above, blue below, swapping over two half discs.
                bool upper = dy < 0f;
                if (Sq(dx + R / 2, dy) < Sq(R / 2)) upper = true;
                else if (Sq(dx - R / 2, dy) < Sq(R / 2)) upper = false;
                return upper ? C(0xCD, 0x2E, 0x3A) : C(0x00, 0x47, 0xA0);
            }
            // Four trigram blocks on the diagonals.
            float ax = MathF.Abs(dx), ay = MathF.Abs(dy);
            float along = (ax + ay) * 0.7071f, across = (ax - ay) * 0.7071f;
            if (along > 0.42f && along < 0.56f && MathF.Abs(across) < 0.12f)
            {
                float band = (along - 0.42f) / 0.14f * 5f;
                if ((int)band % 2 == 0) return Black;
            }
            return White;
        }

        static Color Kingdom(float x, float y)
        {
            float dx = (x - 0.5f) * 1.5f, dy = y - 0.5f;
            float ax = MathF.Abs(dx), ay = MathF.Abs(dy);
            // Diagonals of the 3:2 rectangle in height units: y = x * (1 / 1.5).
            float diag = MathF.Abs(ay * 1.5f - ax) / MathF.Sqrt(1f + 1.5f * 1.5f) * 1.5f;
            if (ax < 0.1f || ay < 0.1f) return ax < 0.06f || ay < 0.06f ? Red : White;
            if (diag < 0.09f) return diag < 0.035f ? Red : White;
            return Navy;
        }

        static Color Usa(float x, float y)
        {
            if (x < 0.42f && y < 7f / 13f)
            {
                // Rows of stars as small dots on the blue canton.
                float gx = x / 0.42f * 6f, gy = y / (7f / 13f) * 5f;
                float fx = gx - MathF.Floor(gx) - 0.5f, fy = gy - MathF.Floor(gy) - 0.5f;
                return Sq(fx, fy * 0.9f) < Sq(0.24f) ? White : C(0x3C, 0x3B, 0x6E);
            }
            int stripe = (int)(y * 13f);
            return stripe % 2 == 0 ? C(0xB2, 0x22, 0x34) : White;
        }
    }

    /// <summary>An RGBA picture written as PNG; the same pixels always give the same bytes.</summary>
    internal sealed class Picture
    {
        public readonly int width, height;
        readonly byte[] px;

        public Picture(int width, int height)
        {
            this.width = width; this.height = height;
            px = new byte[width * height * 4];
        }

        /// <summary>Pixel (x, y), y from the top row.</summary>
        public void Set(int x, int y, Color c)
        {
            int i = (y * width + x) * 4;
            px[i] = B(c.r); px[i + 1] = B(c.g); px[i + 2] = B(c.b); px[i + 3] = B(c.a);
        }

        public Color Get(int x, int y)
        {
            int i = (y * width + x) * 4;
            return Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
        }

        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

        public byte[] Encode()
        {
            var raw = new byte[(width * 4 + 1) * height];
            for (int y = 0; y < height; y++)
            {
                raw[y * (width * 4 + 1)] = 0; // no filter
                Buffer.BlockCopy(px, y * width * 4, raw, y * (width * 4 + 1) + 1, width * 4);
            }
            using var zipped = new MemoryStream();
            using (var z = new ZLibStream(zipped, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
            using var png = new MemoryStream();
            png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
            var ihdr = new byte[13];
            BigEndian(ihdr, 0, (uint)width); BigEndian(ihdr, 4, (uint)height);
            ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
            Chunk(png, "IHDR", ihdr);
            Chunk(png, "IDAT", zipped.ToArray());
            Chunk(png, "IEND", Array.Empty<byte>());
            return png.ToArray();
        }

        static void Chunk(Stream s, string type, byte[] data)
        {
            var head = new byte[8];
            BigEndian(head, 0, (uint)data.Length);
            Encoding.ASCII.GetBytes(type, 0, 4, head, 4);
            s.Write(head);
            s.Write(data);
            var crcInput = new byte[4 + data.Length];
            Buffer.BlockCopy(head, 4, crcInput, 0, 4);
            Buffer.BlockCopy(data, 0, crcInput, 4, data.Length);
            var crc = new byte[4];
            BigEndian(crc, 0, Crc(crcInput));
            s.Write(crc);
        }

        static uint Crc(byte[] data)
        {
            uint c = 0xFFFFFFFFu;
            foreach (var b in data)
            {
                c ^= b;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            return c ^ 0xFFFFFFFFu;
        }

        static void BigEndian(byte[] b, int at, uint v)
        {
            b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
        }
    }
}
