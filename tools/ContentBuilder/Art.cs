/*
 * Draws the textures and icons, synthesizes the eating sounds and builds the model, weapon and
 * effect prefabs, putting each as bytes into a shared map keyed by content path. Pictures must run
 * before Prefabs, because it also registers each texture in GameAssets under the path by which
 * materials refer to it. Pictures are painted back to front with circles and rectangles; icons
 * share one badge, one face routine and a final round clip. Prefabs sends each object through
 * Write, which builds it alone in a reset world and serializes it. Random seeds are fixed, so
 * equal code gives equal bytes.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder;

/// <summary>Pictures, sounds and prefabs of the resources folder, all drawn or built by code.</summary>
public static class Art
{
    /// <summary>Textures first: materials and prefabs point at them by path.</summary>
    public static void Pictures(IDictionary<string, byte[]> files)
    {
        foreach (var s in Skins.Snacks) Add(files, "Tex/Snack" + s.id, SnackTexture(s));
        Add(files, "UI/Donut_dirty", Dirty());
        Add(files, SetPieces.BubblePicture, SpeechBubble());
        // Children are numbered by their place in the array, snacks by their own id. Prefabs
        // numbers child models and records the same way, so reordering Skins.Children changes
        // which icon, model and record each number means.
        for (int i = 0; i < Skins.Children.Length; i++) Add(files, "Icon/Child" + i, ChildIcon(Skins.Children[i]));
        foreach (var s in Skins.Snacks) Add(files, "Icon/Snack" + s.id, SnackIcon(s));
        Add(files, Snackhouse.Game.MyUI.GamePanel.AnimalFace, PuppyIcon());
    }

    /// <summary>
    /// Stores the PNG under "Resources/" with its extension, but registers the texture under the
    /// bare path: "Icon/Child0" becomes the file "Resources/Icon/Child0.png".
    /// </summary>
    static void Add(IDictionary<string, byte[]> files, string path, Png png)
    {
        var bytes = png.Encode();
        files["Resources/" + path + ".png"] = bytes;
        // The texture is decoded from the encoded bytes, so what prefabs refer to during the build
        // is the same picture that lands in the file.
        var tex = Texture2D.FromPng(bytes, Path.GetFileName(path))!;
        GameAssets.Instance.Register(tex, path);
    }

    /// <summary>A light body texture: the material's colour tints it; sprinkles and crumbs stay coloured.</summary>
    static Png SnackTexture(SnackLook s)
    {
        var p = new Png(64, 64, Color.white);
        // The seed depends only on the snack's id, so each snack keeps its own pattern between
        // builds. Each dot draws x, y and radius in that order; an extra draw would move the dots
        // after it.
        var r = new System.Random(100 + s.id);
        for (int i = 0; i < 40; i++)
        {
            // Donuts cycle through the sprinkle colours; other food gets crumbs that alternate
            // between shades 0.82 and 0.92 of white, so the tint still shows through.
            var c = s.kind == Food.Donut ? Palette.Sprinkles[i % Palette.Sprinkles.Length] : Palette.Shade(Color.white, 0.82f + 0.1f * (i % 2));
            p.Circle((float)r.NextDouble() * 64f, (float)r.NextDouble() * 64f, 1.2f + (float)r.NextDouble() * 1.5f, c);
        }
        return p;
    }

    static Png Dirty()
    {
        var p = new Png(64, 64, Color.FromHex("#C9A27E"));
        var r = new System.Random(7);
        // Every third blot is the darker brown, 10 of the 30, with radii from 2 up to 8 pixels.
        for (int i = 0; i < 30; i++)
            p.Circle((float)r.NextDouble() * 64f, (float)r.NextDouble() * 64f, 2f + (float)r.NextDouble() * 6f, Color.FromHex(i % 3 == 0 ? "#6B4A2B" : "#8E6B45").WithAlpha(0.8f));
        return p;
    }

    /// <summary>A white speech bubble with a dark rim and its tail pointing down.</summary>
    static Png SpeechBubble()
    {
        var p = new Png(224, 104, Color.clear);
        var rim = Color.FromHex("#2B2140");
        // Draws the whole outline grown by the given number of pixels. The rectangle grows only up
        // and down, since the end circles already cover its sides: its rows 28 to 96 match their
        // 62 ± 34.
        void Body(float grow, Color c)
        {
            // Rows run bottom-up on the quad: the tail is drawn at the top of the picture.
            p.Circle(40, 62, 34 + grow, c);
            p.Circle(184, 62, 34 + grow, c);
            p.Rect(40, (int)(28 - grow), 184, (int)(96 + grow), c);
            p.Circle(112, 20, 13 + grow, c);
            p.Circle(112, 8, 6 + grow, c);
        }
        // The rim goes first, 4 pixels larger, and the white body covers all but its edge.
        // Swapping the two calls would hide the white.
        Body(4f, rim);
        Body(0f, Color.white);
        return p;
    }

    /// <summary>
    /// Paints eyes, cheeks and mouth around (cx, cy), with k scaling offsets and radii alike. It
    /// must come after the head or food it sits on, and larger y is lower in the picture.
    /// </summary>
    static void FaceOn(Png p, float cx, float cy, float k)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            p.Circle(cx + s * 14f * k, cy, 7f * k, Color.white);
            p.Circle(cx + s * 14f * k, cy + 1.5f * k, 4.2f * k, Palette.Ink);
            // The shift of 1.5 is not multiplied by s, so the glint sits on the same side in both
            // eyes instead of being mirrored.
            p.Circle(cx + s * 14f * k + 1.5f * k, cy - 1f * k, 1.4f * k, Color.white);
            p.Circle(cx + s * 24f * k, cy + 11f * k, 4.5f * k, Palette.Blush.WithAlpha(0.7f));
        }
        p.Circle(cx, cy + 15f * k, 5f * k, Palette.Mouth);
        // This disc covers the upper part of the mouth disc 2.5k below it, leaving a crescent that
        // reads as a smile.
        p.Circle(cx, cy + 12.5f * k, 5f * k, Palette.Blush);
    }

    /// <summary>
    /// The shaded disc sits 4 pixels below the ring and shows as a lower edge. Ring radius 60
    /// against inner radius 52 leaves a band 8 pixels wide.
    /// </summary>
    static Png Badge(Color ring)
    {
        var p = new Png(128, 128, Color.clear);
        p.Circle(64, 66, 60, Palette.Shade(ring, 0.75f));
        p.Circle(64, 62, 60, ring);
        p.Circle(64, 62, 52, Color.FromHex("#FFF8EE"));
        return p;
    }

    static Png ChildIcon(ChildLook c)
    {
        var p = Badge(c.shirt);
        // The shirt disc runs past the bottom of the picture and the badge; Clip trims it. Hair
        // lies under the skin disc, and the fringe then covers the forehead from row 34 to 48,
        // with any hat over its top.
        p.Circle(64, 122, 40, c.shirt);
        p.Circle(64, 60, 34, c.hair);
        p.Circle(64, 68, 30, c.skin);
        p.Rect(38, 34, 90, 48, c.hair);
        if (c.hat != Hat.None) p.Rect(34, 26, 94, 40, c.hat == Hat.Crown ? Palette.Gold : c.hatColor);
        FaceOn(p, 64, 68, 1f);
        return Clip(p);
    }

    /// <summary>The puppy eater's face, in the same badge as the skins' icons.</summary>
    static Png PuppyIcon()
    {
        var fur = Palette.PuppyFur;
        var p = Badge(Palette.Shade(fur, 0.85f));
        // Each ear is five discs going down and outwards while they shrink: from radius 12 at 30
        // pixels from the centre, row 46, to radius 8 at 36 pixels, row 74. The head is painted
        // afterwards and covers their inner edges.
        var ear = Palette.Shade(fur, 0.7f);
        // Floppy ears hang beside the head (rows run top-down in the picture).
        foreach (var s in new[] { -1f, 1f })
            for (int i = 0; i < 5; i++) p.Circle(64 + s * (30 + i * 1.5f), 46 + i * 7f, 12f - i, ear);
        p.Circle(64, 64, 32, fur);
        p.Circle(64, 82, 17, Palette.Cream);
        foreach (var s in new[] { -1f, 1f })
        {
            p.Circle(64 + s * 13f, 60, 6f, Color.white);
            p.Circle(64 + s * 13f, 61.5f, 4f, Palette.Ink);
            p.Circle(64 + s * 13f + 1.4f, 59.5f, 1.3f, Color.white);
            p.Circle(64 + s * 22f, 74, 4.5f, Palette.Blush.WithAlpha(0.7f));
        }
        p.Circle(64, 76, 5.5f, Palette.Ink);
        p.Circle(64, 89, 4f, Palette.Mouth);
        return Clip(p);
    }

    static Png SnackIcon(SnackLook s)
    {
        var p = Badge(s.second);
        switch (s.kind)
        {
            case Food.Donut:
                p.Circle(64, 66, 40, s.main); p.Circle(64, 62, 36, s.second); p.Circle(64, 62, 11, Color.FromHex("#FFF8EE"));
                // Ten steps of 0.63 radians make about one full turn (6.3), at radius 26, between
                // the hole (11) and the edge of the icing (36). The index i % 5 needs at least
                // five sprinkle colours.
                for (int i = 0; i < 10; i++) p.Circle(64 + 26 * MathF.Cos(i * 0.63f), 62 + 26 * MathF.Sin(i * 0.63f), 2.5f, Palette.Sprinkles[i % 5]);
                FaceOn(p, 64, 50, 0.7f);
                break;
            case Food.IceCream:
                // The cone is drawn row by row, narrowing downwards: row 70 spans 43 to 85, row
                // 110 only 63 to 65. The scoop comes next and hides the cone's flat top.
                for (int y = 70; y < 112; y++) p.Rect(64 - (112 - y) / 2, y, 64 + (112 - y) / 2, y + 1, s.second);
                p.Circle(64, 60, 28, s.main); FaceOn(p, 64, 58, 0.8f);
                break;
            default:
                p.Circle(64, 64, 38, s.main); p.Rect(30, 70, 98, 84, s.second); FaceOn(p, 64, 56, 0.85f);
                break;
        }
        return Clip(p);
    }

    /// <summary>Keeps the picture inside its round badge.</summary>
    static Png Clip(Png p)
    {
        for (int y = 0; y < p.height; y++)
            for (int x = 0; x < p.width; x++)
            {
                // Measured from (64, 64), the centre of a 128-pixel badge. Radius 62 just holds
                // both the ring, whose top is at row 2, and its shaded disc, whose bottom is at
                // row 126; moving either in Badge means changing this too.
                float d = MathF.Sqrt((x - 64f) * (x - 64f) + (y - 64f) * (y - 64f));
                if (d > 62f) p.Set(x, y, Color.clear);
            }
        return p;
    }

    /// <summary>
    /// The first sound layers a square sweep with noise, and the second plays two triangle sweeps
    /// one after the other. The noise has a fixed seed, so its samples repeat between builds.
    /// </summary>
    public static void Sounds(IDictionary<string, byte[]> files)
    {
        // Two chomps: a quick downward sweep with a crunchy noise burst.
        var a = WavSynth.Mix(WavSynth.Envelope(WavSynth.Sweep(520f, 180f, 0.16f, Waveform.Square, 0.35f), 0.005f, 0.05f, 0.4f, 0.08f),
            WavSynth.Envelope(WavSynth.Noise(0.16f, 0.25f, seed: 3), 0.002f, 0.04f, 0.2f, 0.08f));
        var b = WavSynth.Concat(WavSynth.Envelope(WavSynth.Sweep(440f, 220f, 0.09f, Waveform.Triangle, 0.4f), 0.004f, 0.03f, 0.5f, 0.04f),
            WavSynth.Envelope(WavSynth.Sweep(620f, 260f, 0.1f, Waveform.Triangle, 0.4f), 0.004f, 0.03f, 0.5f, 0.05f));
        files["Resources/Audios/eat1.wav"] = WavSynth.Encode(a);
        files["Resources/Audios/eat2.wav"] = WavSynth.Encode(b);
        FeelSounds.Write(files);
    }

    /// <summary>Skin records, playable and showcase models, weapons and effects.</summary>
    public static void Prefabs(IDictionary<string, byte[]> files)
    {
        for (int i = 0; i < Skins.Children.Length; i++)
        {
            var look = Skins.Children[i];
            Write(files, "Model/Child" + i, () => ModelKit.Child("Child" + i, look, null));
            Write(files, "ModelShow/Child" + i, () => Showcase(ModelKit.Child("ChildShow" + i, look, null)));
            Record(files, "Child", i, look.name);
        }
        foreach (var s in Skins.Snacks)
        {
            Write(files, "Model/Snack" + s.id, () => WithEffects(ModelKit.Snack("Snack" + s.id, s, null)));
            Write(files, "ModelShow/Snack" + s.id, () => Showcase(ModelKit.Snack("SnackShow" + s.id, s, null)));
            Record(files, "Snack", s.id, s.name);
        }
        foreach (var w in new[] { EWeapon.Hammer, EWeapon.BaseBallBar, EWeapon.Wrench })
            Write(files, "Weapon/" + w, () => ModelKit.Weapon(w, null));
        // Write is handed over as a delegate, so the props are built in the same isolated way as
        // the prefabs here.
        ShowcaseProps.Write(files, Write);
        Write(files, "FireEffect", () =>
        {
            var f = ModelKit.Burst("FireEffect", null, Color.FromHex("#FFD23F"), Color.FromHex("#FF3B2F").WithAlpha(0f), 30, 3.5f, 0.16f, -1f, 0.5f);
            var fx = f.GetComponent<ParticleEffect>()!;
            fx.loop = true; fx.spreadAngle = 18f;
            f.transform.localRotation = Rotation.Euler(-80f, 0f, 0f);
            return f;
        });
        Write(files, "CoinEffect", () => ModelKit.Burst("CoinEffect", null, Palette.Gold, Color.FromHex("#FFF3B0").WithAlpha(0f), 20, 2.5f, 0.12f, 5f));
        Write(files, "Effect/Dead", () => DeadEffect(null));
        // Crumbs and sparkles where a snack is eaten; played by the level's feel, not on waking.
        Write(files, GameFeel.EatBurstPath, () =>
        {
            var b = ModelKit.Burst("EatBurst", null, Color.FromHex("#FFC93C"), Color.FromHex("#FF7EB6").WithAlpha(0f), 28, 3.2f, 0.13f, 5f, 0.7f);
            var fx = b.GetComponent<ParticleEffect>()!;
            fx.playOnAwake = false;
            fx.spreadAngle = 80f;
            b.transform.localRotation = Rotation.Euler(-90f, 0f, 0f);
            return b;
        });
        // These stand-alone emoji are separate from the copies that WithEffects puts inside each
        // snack; both come from Emoji, so a change there reaches both.
        for (int i = 0; i < 3; i++) { int k = i; Write(files, "Effect/Emoji" + k, () => Emoji(k, null)); }
    }

    /// <summary>
    /// The object must be created inside make: the reset before it would discard anything built
    /// earlier. BeginBuild keeps components from waking, and the final reset runs even when make
    /// throws, so no half-built object reaches the next prefab.
    /// </summary>
    static void Write(IDictionary<string, byte[]> files, string path, Func<GameObject> make)
    {
        World.Reset();
        World.BeginBuild();
        try
        {
            var root = make();
            files["Resources/" + path + ".json"] = Encoding.UTF8.GetBytes(SceneFile.Write(root));
        }
        finally
        {
            World.Reset();
        }
    }

    static void Record(IDictionary<string, byte[]> files, string role, int id, string name)
    {
        // The price is looked up by id alone, without the role, so a child and a snack with the
        // same number share their terms.
        var (way, coins, ads) = Skins.Price(id);
        // The JSON is put together by hand: doubled braces give literal ones, and the name goes in
        // unescaped, so it must hold no quotes or backslashes. The invariant culture keeps numbers
        // independent of the machine's settings.
        var json = string.Create(CultureInfo.InvariantCulture,
            $"{{\n \"SkinName\": \"{name}\",\n \"ID\": {id},\n \"PlayerType\": \"{role}\",\n \"getWay\": \"{way}\",\n \"CoinCost\": {coins},\n \"LookAdCount\": {ads}\n}}\n");
        files[$"Resources/Skin/{role}{id}.json"] = Encoding.UTF8.GetBytes(json);
    }

    /// <summary>
    /// The showcase: the model alone (no play components) with its camera, switched off until a slot
    /// uses it; its <see cref="ModelShow"/> knows the hand and mouth points (a kid's "EmojiPos" comes
    /// with the model: the snack props' partner shows its faces there).
    /// </summary>
    public static GameObject Showcase(GameObject model)
    {
        // ToList takes a snapshot, because destroying components changes the set being walked.
        // ModelShow is added only after this loop, which would otherwise remove it again.
        foreach (var c in model.GetComponents<Component>().ToList())
            if (c is not Transform) EngineObject.DestroyImmediate(c);
        var cam = ModelKit.Node("ShowCamera", model.transform, new Vector3(0f, 0.75f, 2.4f), new Vector3(10f, 180f, 0f));
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 35f;
        // A soft sky-blue stage behind the model, so the picture reads as a scene of its own.
        camera.backgroundColor = Color.FromHex("#D9ECFF");
        cam.SetActive(false);
        var show = model.AddComponent<ModelShow>();
        // These points are found by node name, so renaming "Root" or "MouthPosition" in the models
        // must be matched here.
        show.handRoot = ShowcaseProps.Find(model.transform, "Root");
        show.mouseRoot = ShowcaseProps.Find(model.transform, "MouthPosition");
        return model;
    }

    /// <summary>The snack's emoji and dead effects ride along, inactive, so its <see cref="BeEatEffect"/> can point at them.</summary>
    static GameObject WithEffects(GameObject snack)
    {
        // The holder is switched off before anything is added, so the effects under it are
        // inactive through their parent and need no switch of their own.
        var holder = ModelKit.Node("Effects", snack.transform);
        holder.SetActive(false);
        var eff = snack.GetComponent<BeEatEffect>()!;
        // The position in the list equals the emoji kind: 0 heart, 1 sweat, 2 stars. The list
        // emojis2 gets a second sweat object of its own, not the one already in emojis.
        for (int i = 0; i < 3; i++) eff.emojis.Add(Emoji(i, holder.transform));
        eff.emojis2.Add(Emoji(1, holder.transform));
        eff.deadEffect = DeadEffect(holder.transform);
        return snack;
    }

    /// <summary>
    /// Any kind other than 0 or 1 gives stars. A null parent makes a root object for a prefab file;
    /// WithEffects passes its holder instead.
    /// </summary>
    public static GameObject Emoji(int kind, Transform? parent)
    {
        var (name, a, b) = kind switch
        {
            0 => ("Emoji_Heart", Color.FromHex("#FF4F8B"), Color.FromHex("#FFB3CF")),
            1 => ("Emoji_Sweat", Color.FromHex("#5BC0FF"), Color.FromHex("#D6F0FF")),
            _ => ("Emoji_Stars", Palette.Gold, Color.white),
        };
        var e = ModelKit.Burst(name, parent, a, b.WithAlpha(0f), 12, 1.2f, 0.13f, -0.5f, 1.2f);
        ModelKit.Part("Bubble", e.transform, "Sphere", a, Vector3.Zero, new Vector3(0.22f, 0.22f, 0.22f), shader: "Unlit");
        return e;
    }

    /// <summary>
    /// Built with a null parent for the "Effect/Dead" prefab, and under the holder for each snack's
    /// own copy.
    /// </summary>
    public static GameObject DeadEffect(Transform? parent)
    {
        var d = ModelKit.Burst("DeadEffect", parent, Color.FromHex("#E0E0E0"), Color.FromHex("#9E9E9E").WithAlpha(0f), 26, 1.6f, 0.18f, -0.8f, 1f);
        ModelKit.Part("Ghost", d.transform, "Sphere", Color.FromHex("#F5F5FF"), new Vector3(0f, 0.25f, 0f), new Vector3(0.2f, 0.26f, 0.2f), shader: "Unlit");
        return d;
    }
}
