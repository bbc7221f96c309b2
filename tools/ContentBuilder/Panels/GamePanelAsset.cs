/*
 * Draws the HUD pictures of the gameplay panel in code and builds the panel's node tree, so the
 * whole panel can be regenerated without hand-made art. Build is the entry point: it gathers the
 * sprites in one Pictures object, adds the drawn ones to the output dictionary, then hands that
 * object to Panel, which lays out the HUD and calls RoleChoice, SnackChoice and PropChoice for the
 * overlays. Pictures must be complete before Panel runs, because the layout reads its sprites
 * straight away. Positions are an anchor plus an offset, and nodes added later are drawn over
 * earlier siblings.
 */
using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game;
using Snackhouse.Game.MyUI;
using static Snackhouse.ContentBuilder.UiKit;

namespace Snackhouse.ContentBuilder;

/// <summary>
/// The gameplay panel "UI/Panel/GamePanel", laid out for a portrait window in 540x960 units (the
/// panel moves its parts for wide windows itself), its HUD pictures, and the flying key "UI/Image".
/// HUD texts are light with a dark outline on a dark backing pill, so they read on every room.
/// </summary>
public static class GamePanelAsset
{
    static readonly Color Orange = Color.FromHex("#FF8A3D"), Green = Color.FromHex("#4CC95A"), Purple = Color.FromHex("#8E6CEF"),
        Gold = Color.FromHex("#FFC93C"), Blue = Color.FromHex("#5FA8FF"), Pink = Color.FromHex("#FF6F91");

    /// <summary>
    /// Carries the sprites from Build to the layout methods. The null! defaults hold only until
    /// Build's initializer sets them, so a field added here needs a line there too or the panel
    /// receives null.
    /// </summary>
    sealed class Pictures
    {
        public Sprite live = null!, dead = null!, bonus = null!, key = null!, noKey = null!, coin = null!, clock = null!, disc = null!, badge = null!, advert = null!;
        public Sprite freeCard = null!, coinCard = null!, adCard = null!, child0 = null!, snack0 = null!;
        /// <summary>
        /// Filled in enum order with NULL left out, so an index here is a position in that order
        /// and not the numeric value of the weapon.
        /// </summary>
        public readonly List<Sprite> props = new();
    }

    /// <summary>
    /// Writes its results into the caller's dictionary: the pictures through AddPicture, the two
    /// prefabs as JSON under "Resources/". Setting a prefab by index replaces an entry that already
    /// has the same path.
    /// </summary>
    public static void Build(IDictionary<string, byte[]> files)
    {
        // Existing takes icons that are not drawn here, with their pixel size, while AddPicture
        // stores a freshly drawn picture and gives back the sprite for it. The empty key is the
        // same drawing as the gold one in white at 35% alpha, so both have one outline.
        var p = new Pictures
        {
            live = Existing("Icon/Snack0", 128, 128),
            child0 = Existing("Icon/Child0", 128, 128),
            snack0 = Existing("Icon/Snack0", 128, 128),
            dead = AddPicture(files, "UI/Hud/SnackDead", DeadSnack()),
            bonus = AddPicture(files, "UI/Hud/SnackBonus", BonusSnack()),
            key = AddPicture(files, "UI/Hud/Key", Key(Gold)),
            noKey = AddPicture(files, "UI/Hud/KeyEmpty", Key(new Color(1f, 1f, 1f, 0.35f))),
            coin = AddPicture(files, "UI/Hud/Coin", Coin()),
            clock = AddPicture(files, "UI/Hud/Clock", Clock()),
            disc = AddPicture(files, "UI/Hud/Disc", Disc()),
            badge = AddPicture(files, "UI/Hud/Badge", Badge()),
            advert = AddPicture(files, "UI/Hud/Advert", AdvertMark()),
            freeCard = AddPicture(files, "UI/Hud/CardFree", Card(Green)),
            coinCard = AddPicture(files, "UI/Hud/CardCoin", Card(Gold)),
            adCard = AddPicture(files, "UI/Hud/CardAd", Card(Purple)),
        };
        // The file name carries the numeric enum value while the list only grows by one per
        // weapon. This has to finish before Panel runs, as Panel copies the list and PropChoice
        // reads its first entry.
        foreach (var w in Enum.GetValues<EWeapon>())
            if (w != EWeapon.NULL) p.props.Add(AddPicture(files, "UI/Hud/Prop" + (int)w, PropIcon(w)));
        files["Resources/UI/Panel/GamePanel.json"] = Prefab(() => Panel(p));
        // The path comes from the constant on GamePanel, so the file name written here follows any
        // change made there.
        files["Resources/" + GamePanel.FlyingKeyPath + ".json"] = Prefab(() =>
        {
            var go = new GameObject("FlyingKey", rect: true);
            ((RectTransform)go.transform).sizeDelta = new Vector2(64f, 64f);
            Picture(go, p.key);
            return go;
        });
    }

    static GameObject Panel(Pictures p)
    {
        var root = Root("GamePanel", 20);
        var panel = root.AddComponent<GamePanel>();
        // The component gets its own sprites for the states that are swapped in later; the nodes
        // built below only show the starting look, such as live snacks and empty keys.
        panel.snack_Show = p.live;
        panel.snack_Dead = p.dead;
        panel.snack_reward = p.bonus;
        panel.hasKeySp = p.key;
        panel.noKeySp = p.noKey;
        panel.freeSnack_sp = p.freeCard;
        panel.moneySnack_sp = p.coinCard;
        panel.adSnack_sp = p.adCard;
        panel.propSps.AddRange(p.props);

        var top = new Vector2(0.5f, 1f);
        var centre = new Vector2(0.5f, 0.5f);
        var bottom = new Vector2(0.5f, 0f);

        // Clock: dial and mm:ss on one backing pill, top centre.
        var clock = Node("Clock", root.transform, top, new Vector2(0f, -56f), new Vector2(230f, 84f));
        Box(clock, Backing, 0.5f);
        var icon = Node("Img_image", clock.transform, new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(70f, 70f));
        Picture(icon, p.clock);
        // A child of the clock face, so it stays centred on it. The face's cream area is 80 of 96
        // pixels at 70 units, about 58 units wide, and the disc is 92 of 96 pixels at 50 units,
        // about 48, which leaves a rim around the dial.
        var dial = Node("Img_timeView", icon.transform, centre, Vector2.Zero, new Vector2(50f, 50f));
        var dialImg = Picture(dial, p.disc, Color.FromHex("#FF7A59"));
        // A filled image shows only a part of itself given by its fill amount; here the part is a
        // pie slice measured clockwise from twelve o'clock.
        dialImg.type = Image.Type.Filled;
        dialImg.fillMethod = Image.FillMethod.Radial360;
        dialImg.fillOrigin = (int)Image.Origin360.Top;
        dialImg.fillClockwise = true;
        // RawLabel takes the text itself, where Label takes a localization key; this is a starting
        // value in the mm:ss shape.
        RawLabel("Txt_timeValue", clock.transform, centre, new Vector2(36f, 0f), new Vector2(140f, 70f), 46, "00:20");

        // Row of snack icons; each slot carries a hidden bonus badge.
        var row = Node("HGroup_PlayerGroup", root.transform, top, new Vector2(0f, -221f), new Vector2(500f, 92f));
        row.AddComponent<CanvasGroup>().blocksRaycasts = false;
        // The layout group places the slots, so the zero offsets given to them below do not
        // matter. Six slots of 73 with five gaps of 8 need 478 units, which fits the row's 500.
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 8f;
        h.childAlignment = TextAnchor.MiddleCenter;
        // With control and expansion both off, the slots keep their own 73 units and stay packed
        // around the middle instead of being stretched over the row.
        h.childControlWidth = h.childControlHeight = false;
        h.childForceExpandWidth = h.childForceExpandHeight = false;
        for (int i = 0; i < 6; i++)
        {
            var slot = Node("Slot" + i, row.transform, centre, Vector2.Zero, new Vector2(73f, 73f));
            Picture(slot, p.live);
            var badge = Node("Badge", slot.transform, new Vector2(1f, 1f), new Vector2(-8f, -8f), new Vector2(34f, 34f));
            Picture(badge, p.badge);
            badge.SetActive(false);
        }

        // Coins (the icon opens the debug panel in debug mode) and the key bar.
        var coins = Node("CoinBar", root.transform, new Vector2(0f, 1f), new Vector2(125f, -140f), new Vector2(210f, 70f));
        Box(coins, Backing, 0.5f);
        var coinBtn = Node("Btn_CoinImage", coins.transform, new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(60f, 60f));
        // The image must accept raycasts, otherwise the Button added to the same node gets no
        // presses.
        Picture(coinBtn, p.coin).raycastTarget = true;
        coinBtn.AddComponent<Button>();
        RawLabel("Txt_CoinValue", coins.transform, new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(130f, 60f), 40, "0", align: TextAnchor.MiddleLeft);
        // The key bar's images are its slots only (the panel takes the first three), so the backing is its parent.
        var keyBar = Node("KeyBar", root.transform, new Vector2(1f, 1f), new Vector2(-115f, -140f), new Vector2(200f, 70f));
        Box(keyBar, Backing, 0.5f);
        var keys = Fill("Trans_Keys", keyBar.transform);
        // Centres fall at -60, 0 and 60, so the 52-unit keys leave gaps of 8 and span 172 of the
        // bar's 200.
        for (int i = 0; i < 3; i++)
            Picture(Node("Key" + i, keys.transform, centre, new Vector2(-60f + 60f * i, 0f), new Vector2(52f, 52f)), p.noKey);

        // Role hints: one pill each; the panel shows the one of the player's role.
        // The hints pulse to 1.1: sized to keep clear of the icons above and the warning below at their largest.
        var hints = Node("Hints", root.transform, top, new Vector2(0f, -300f), new Vector2(470f, 58f));
        // Lets presses pass through the hints to whatever lies below them.
        hints.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Hint("Img_EatThem", hints.transform, p.child0, ScreenTexts.HintEat);
        Hint("Img_RunAway", hints.transform, p.snack0, ScreenTexts.HintRun);
        Hint("Img_EatMoreSnacks", hints.transform, p.child0, ScreenTexts.HintRace);

        // Last ten seconds: the warning and the one-time offer of more time.
        var warn = UiKit.Label("Txt_TimeRunOut", root.transform, top, new Vector2(0f, -367f), new Vector2(300f, 56f), 46, ScreenTexts.TimeRunOut, Color.FromHex("#FF5A4E"));
        warn.gameObject.SetActive(false);
        var (addTime, _) = Button("Btn_AddTime", root.transform, new Vector2(1f, 0.5f), new Vector2(-88f, -40f), new Vector2(140f, 90f), Green, ScreenTexts.AddTime, 40);
        AdvertTag(addTime.transform, p.advert);
        addTime.SetActive(false);

        // Start screen: PLAY and the level line, shop and settings in the bottom corners.
        var down = Fill("Rect_DownGroup", root.transform);
        var (play, _) = Button("Btn_Play", down.transform, bottom, new Vector2(0f, 220f), new Vector2(360f, 120f), Orange, "GamePanel_Play", 64);
        // Stored as not interactable, so the button shows but ignores presses until running code
        // turns it on.
        play.GetComponent<Button>()!.interactable = false;
        RawLabel("Txt_Level", down.transform, bottom, new Vector2(0f, 330f), new Vector2(400f, 64f), 44, "Level 1");
        // "Level 1" is only the starting text; the label is tied to the panel's level key here.
        // The label must already be in the tree, since FindText throws when the name is missing.
        LocalizationContent.Attach(FindText(root, "Txt_Level"), GamePanel.LevelKey);
        // Shop and settings flank the clock while the start screen is up.
        var (skin, _) = Button("Btn_Skin", root.transform, new Vector2(0f, 1f), new Vector2(62f, -56f), new Vector2(110f, 70f), Pink, ScreenTexts.Skins, 26);
        skin.SetActive(false);
        Button("Btn_Setting", root.transform, new Vector2(1f, 1f), new Vector2(-62f, -56f), new Vector2(110f, 70f), Blue, ScreenTexts.Settings, 22);

        // Race levels: how many snacks are still out there.
        var race = Node("Rect_Test", root.transform, new Vector2(0f, 1f), new Vector2(125f, -215f), new Vector2(210f, 64f));
        Box(race, Backing, 0.5f);
        UiKit.Label("RaceCaption", race.transform, centre, new Vector2(-30f, 0f), new Vector2(140f, 50f), 24, ScreenTexts.SnacksLeft);
        RawLabel("Txt_TestValue", race.transform, centre, new Vector2(70f, 0f), new Vector2(60f, 56f), 40, "0");
        race.SetActive(false);

        // Added after the HUD so that the overlays are drawn on top of it. The role group is left
        // active, while the snack and prop groups start hidden.
        RoleChoice(root.transform, p);
        SnackChoice(root.transform, p);
        PropChoice(root.transform, p);

        // Needs to stay behind the last added node: it is given only the root, so it can reach
        // just what already hangs below it.
        Bind<GamePanel>(root);
        return root;
    }

    /// <summary>
    /// Walks the tree with a stack instead of recursion and also visits inactive nodes. The name
    /// should be unique: children are pushed in order and popped from the end, so among equal names
    /// the one in a later branch wins. The node found must carry a Text.
    /// </summary>
    static Text FindText(GameObject root, string name)
    {
        var stack = new Stack<Transform>();
        stack.Push(root.transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.gameObject.name == name) return t.gameObject.GetComponent<Text>()!;
            for (int i = 0; i < t.childCount; i++) stack.Push(t.GetChild(i));
        }
        throw new InvalidOperationException("no text " + name);
    }

    /// <summary>
    /// Each pill fills the same parent, so the three lie exactly on top of each other. They all
    /// start hidden, which keeps them from showing at once.
    /// </summary>
    static void Hint(string name, Transform parent, Sprite face, string key)
    {
        var pill = Fill(name, parent);
        Box(pill, Backing, 0.5f);
        Picture(Node("Face", pill.transform, new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(54f, 54f)), face);
        HintText(pill.transform, key);
        pill.SetActive(false);
    }

    /// <summary>
    /// The negative size is an inset, because the anchors are stretched to the pill afterwards. In
    /// a 470-unit pill the text is 470 - 84 = 386 wide and shifted 30 to the right, so it runs from
    /// 72 to 458, clear of the face that ends at 61.
    /// </summary>
    static void HintText(Transform pill, string key)
    {
        var t = UiKit.Label("Text", pill, new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(-84f, -8f), 28, key);
        // Stretched inside the pill, right of the face, so a narrower pill (wide windows) shrinks the text.
        var rt = (RectTransform)t.transform;
        // Changing the anchors turns the size passed above into a difference from the parent's
        // size; without this step the label would have a negative width.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // Keeps long translations inside the width of the pill instead of letting them run out to
        // the side.
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
    }

    /// <summary>
    /// Hangs the mark on the button's top left corner, so it follows the button when that moves,
    /// scales or hides.
    /// </summary>
    static void AdvertTag(Transform button, Sprite mark) =>
        Picture(Node("AdMark", button, new Vector2(0f, 1f), new Vector2(8f, -8f), new Vector2(40f, 40f)), mark);

    /// <summary>
    /// The title's lower edge is at 292. A role button at its largest is 240 high around 160 and
    /// ends at 280, so the pulse stays below the title.
    /// </summary>
    static void RoleChoice(Transform root, Pictures p)
    {
        var group = Fill("Group_ChosePlayer", root);
        group.AddComponent<CanvasGroup>();
        var title = Node("ChoseSideTitle", group.transform, new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(420f, 76f));
        Box(title, Backing, 0.5f);
        Picture(Node("Img_ChoseSide", title.transform, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(56f, 56f)), p.badge);
        UiKit.Label("Text", title.transform, new Vector2(0.5f, 0.5f), new Vector2(20f, 0f), new Vector2(340f, 64f), 36, ScreenTexts.ChooseSide);
        RoleButton("Btn_child", "Img_child", group.transform, new Vector2(-112f, 160f), Blue, p.child0, ScreenTexts.ChildRole);
        RoleButton("Btn_snack", "Img_snack", group.transform, new Vector2(112f, 160f), Pink, p.snack0, ScreenTexts.SnackRole);
    }

    static void RoleButton(string name, string iconName, Transform parent, Vector2 pos, Color color, Sprite icon, string key)
    {
        // They pulse to 1.2: sized so the pair never touches.
        var (btn, label) = Button(name, parent, new Vector2(0.5f, 0f), pos, new Vector2(170f, 200f), color, key, 36);
        ((RectTransform)label!.transform).anchoredPosition = new Vector2(0f, -68f);
        ((RectTransform)label.transform).sizeDelta = new Vector2(160f, 50f);
        // The icon covers -42 to 82 around the button's centre and the label, moved down above,
        // covers -93 to -43, so neither hides the other.
        Picture(Node(iconName, btn.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(124f, 124f)), icon);
    }

    /// <summary>
    /// Builds the three offers side by side from one constant of GamePanel, so the spacing is
    /// shared with the panel's own code. The price mark decides what an offer shows first: null
    /// means free, a coin or an advert means a price.
    /// </summary>
    static void SnackChoice(Transform root, Pictures p)
    {
        var group = Fill("Group_ChoseSnack", root);
        group.AddComponent<CanvasGroup>();
        var title = Node("ChoseSnackTitle", group.transform, new Vector2(0.5f, 0f), new Vector2(0f, 360f), new Vector2(380f, 72f));
        Box(title, Backing, 0.5f);
        UiKit.Label("Text", title.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340f, 60f), 36, ScreenTexts.ChooseSnack);
        Offer("Btn_FreeSnack", "Img_FreeSnack", group.transform, -GamePanel.OfferSpacing, p.freeCard, p.snack0, ScreenTexts.Free, null);
        Offer("Btn_MoneySnack", "Img_MoneySnack", group.transform, 0f, p.coinCard, p.snack0, ScreenTexts.Free, p.coin);
        Offer("Btn_AdSnack", "Img_AdSnack", group.transform, GamePanel.OfferSpacing, p.adCard, p.snack0, ScreenTexts.Free, p.advert);
        group.SetActive(false);
    }

    // An offer card: the look's icon, and a price tag (coins or an advert) or a "free" tag.
    static void Offer(string name, string iconName, Transform parent, float x, Sprite card, Sprite icon, string freeKey, Sprite? priceMark)
    {
        var btn = Node(name, parent, new Vector2(0.5f, 0f), new Vector2(x, 215f), new Vector2(150f, 190f));
        var look = Picture(btn, card);
        // The card picture is a 64x64 square and the button is 150x190, so it has to stretch to
        // fill the button.
        look.preserveAspect = false;
        look.raycastTarget = true;
        look.rounded = true;
        btn.AddComponent<Button>().targetGraphic = look;
        Picture(Node(iconName, btn.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 24f), new Vector2(110f, 110f)), icon);
        // Both tags are built for each offer on the same spot, and the last two lines of the
        // method show exactly one of them.
        var freeTag = Node("FreeTag", btn.transform, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(140f, 44f));
        UiKit.Label("Text", freeTag.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(136f, 44f), 28, freeKey);
        var price = Node("Price", btn.transform, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(140f, 44f));
        if (priceMark is not null) Picture(Node("Mark", price.transform, new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(38f, 38f)), priceMark);
        // The button's name chooses between a coin amount and the advert text, so a renamed coin
        // button would fall into the advert branch. The invariant culture keeps the digits
        // independent of the machine that runs the build.
        if (priceMark is not null && name == "Btn_MoneySnack")
            RawLabel("Text", price.transform, new Vector2(0.5f, 0.5f), new Vector2(18f, 0f), new Vector2(90f, 44f), 30, GamePanel.SnackTryCost.ToString(System.Globalization.CultureInfo.InvariantCulture));
        else if (priceMark is not null)
            UiKit.Label("Text", price.transform, new Vector2(0.5f, 0.5f), new Vector2(18f, 0f), new Vector2(100f, 44f), 22, ScreenTexts.WatchAd);
        price.SetActive(priceMark is not null);
        freeTag.SetActive(priceMark is null);
    }

    /// <summary>
    /// The card spans 180 to 430 above the bottom edge and the button block 10 to 180, so they
    /// touch without overlapping; moving or resizing one means moving the other.
    /// </summary>
    static void PropChoice(Transform root, Pictures p)
    {
        var panel = Fill("Trans_UsePropPanel", root);
        var card = Node("PropCard", panel.transform, new Vector2(0.5f, 0f), new Vector2(0f, 305f), new Vector2(300f, 250f));
        Box(card, Backing, 0.15f);
        var demo = Node("RImg_PropDemo", card.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(230f, 230f));
        // Shows a texture looked up by name instead of a sprite, here the one SkinManager names
        // for index 0.
        var raw = demo.AddComponent<RawImage>();
        raw.textureName = SkinManager.ModelTextureName(0);
        // With zero alpha the image is invisible until running code raises it, so no blank
        // rectangle shows before then.
        raw.color = new Color(1f, 1f, 1f, 0f);
        raw.raycastTarget = false;
        // Takes the first weapon's icon as the starting picture, which needs at least one weapon
        // besides NULL.
        Picture(Node("Img_PropIcon", card.transform, new Vector2(0f, 1f), new Vector2(6f, -6f), new Vector2(64f, 64f)), p.props[0]);
        UiKit.Label("Title", card.transform, new Vector2(0.5f, 1f), new Vector2(24f, -22f), new Vector2(236f, 40f), 26, ScreenTexts.TryProp);
        var buttons = Node("PropButtons", panel.transform, new Vector2(0.5f, 0f), new Vector2(0f, 95f), new Vector2(320f, 170f));
        var (start, _) = Button("Btn_StartWith", buttons.transform, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(300f, 96f), Green, ScreenTexts.StartWith, 36);
        AdvertTag(start.transform, p.advert);
        var (lose, _) = Button("Btn_LoseProp", buttons.transform, new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(220f, 52f), new Color(0f, 0f, 0f, 0.45f), ScreenTexts.NoThanks, 26);
        // Starts hidden by its own flag, so showing the whole panel does not bring this button up
        // with it.
        lose.SetActive(false);
        panel.SetActive(false);
    }

    // ---- pictures ----------------------------------------------------------------------------

    static Png DeadSnack()
    {
        var p = new Png(128, 128, Color.clear);
        p.Circle(64f, 64f, 58f, Color.FromHex("#8C8799"));
        p.Circle(64f, 64f, 50f, Color.FromHex("#B3AEC0"));
        // Each eye is a cross made of two diagonals of overlapping dots. The offset runs from -8.4
        // to 8.4 in steps of 0.6, far less than the dot radius of 3, so the dots merge into solid
        // strokes. Picture rows count downward, which is why the mouth at 86 lies below the eyes
        // at 52.
        for (int i = -14; i <= 14; i++)
        {
            // Crossed-out eyes.
            p.Circle(44f + i * 0.6f, 52f + i * 0.6f, 3f, UiKit.Ink);
            p.Circle(44f + i * 0.6f, 52f - i * 0.6f, 3f, UiKit.Ink);
            p.Circle(84f + i * 0.6f, 52f + i * 0.6f, 3f, UiKit.Ink);
            p.Circle(84f + i * 0.6f, 52f - i * 0.6f, 3f, UiKit.Ink);
        }
        p.Rect(46, 86, 82, 92, UiKit.Ink);
        return p;
    }

    /// <summary>
    /// The sprinkles sit on a ring of radius 35, midway between the hole at 18 and the edge of the
    /// icing at 52.
    /// </summary>
    static Png BonusSnack()
    {
        var p = new Png(128, 128, Color.clear);
        p.Circle(64f, 64f, 62f, Color.FromHex("#FFC93C"));
        p.Circle(64f, 64f, 52f, Color.FromHex("#FF8FC7"));
        p.Circle(64f, 64f, 18f, Color.FromHex("#FFF3DC"));
        for (int i = 0; i < 10; i++)
        {
            // Ten steps of 36 degrees; the first sprinkle lands at (99, 64). The colour index
            // wraps around, so the palette may hold fewer than ten colours.
            float a = i * MathF.Tau / 10f;
            p.Circle(64f + MathF.Cos(a) * 35f, 64f + MathF.Sin(a) * 35f, 4f, Palette.Sprinkles[i % Palette.Sprinkles.Length]);
        }
        return p;
    }

    /// <summary>
    /// The colour's alpha is drawn as given, which is how one shape serves for both the gold key
    /// and the faint empty one.
    /// </summary>
    static Png Key(Color c)
    {
        var p = new Png(96, 96, Color.clear);
        p.Circle(30f, 48f, 22f, c);
        p.Circle(30f, 48f, 9f, Color.clear);
        // Writes clear pixels directly into the ring of the key, so the backing shows through. The
        // test is a squared distance below 9 * 9: on the middle row, x = 38 gives 64 and is
        // emptied, x = 39 gives 81 and stays.
        for (int y = 40; y < 56; y++) for (int x = 18; x < 42; x++)
                if ((x - 30) * (x - 30) + (y - 48) * (y - 48) < 81) p.Set(x, y, Color.clear);
        p.Rect(48, 43, 88, 53, c);
        p.Rect(70, 53, 78, 66, c);
        p.Rect(80, 53, 88, 62, c);
        return p;
    }

    static Png Coin()
    {
        var p = new Png(96, 96, Color.clear);
        p.Circle(48f, 48f, 44f, Color.FromHex("#E0A21B"));
        p.Circle(48f, 48f, 36f, Color.FromHex("#FFC93C"));
        p.Rect(43, 26, 53, 70, Color.FromHex("#E0A21B"));
        return p;
    }

    static Png Clock()
    {
        var p = new Png(96, 96, Color.clear);
        p.Circle(48f, 48f, 46f, Color.white);
        p.Circle(48f, 48f, 40f, Color.FromHex("#FFF3DC"));
        return p;
    }

    /// <summary>
    /// Plain white, so that the tint given to the dial image comes out as exactly that colour.
    /// </summary>
    static Png Disc()
    {
        var p = new Png(96, 96, Color.clear);
        p.Circle(48f, 48f, 46f, Color.white);
        return p;
    }

    static Png Badge()
    {
        var p = new Png(64, 64, Color.clear);
        p.Circle(32f, 32f, 30f, Color.FromHex("#FFC93C"));
        p.Circle(32f, 32f, 12f, Color.white);
        return p;
    }

    // A "play" triangle in a purple disc: the mark of anything paid with an advert.
    static Png AdvertMark()
    {
        var p = new Png(64, 64, Color.clear);
        p.Circle(32f, 32f, 30f, Color.FromHex("#8E6CEF"));
        // Draws the triangle one row at a time. Row 18 has width 0, row 32 has 2 * 14 = 28 and
        // reaches x = 52, row 45 is back to 2, so the point faces right.
        for (int y = 18; y < 46; y++)
        {
            int half = 14 - Math.Abs(y - 32);
            p.Rect(24, y, 24 + Math.Max(0, half * 2), y + 1, Color.white);
        }
        return p;
    }

    /// <summary>
    /// The lowest 12 of 64 rows are a darker shade and read as the card's edge. Stretched to an
    /// offer 190 units high, that band is about 36 units.
    /// </summary>
    static Png Card(Color c)
    {
        var p = new Png(64, 64, c);
        p.Rect(0, 52, 64, 64, Palette.Shade(c, 0.8f));
        return p;
    }

    /// <summary>
    /// Later shapes cover earlier ones, so the order within a case matters: the hammer's head goes
    /// over its handle.
    /// </summary>
    static Png PropIcon(EWeapon w)
    {
        var p = new Png(96, 96, Color.clear);
        var wood = Color.FromHex("#C58B57");
        switch (w)
        {
            case EWeapon.Hammer:
                p.Rect(44, 30, 52, 88, wood); p.Rect(22, 14, 74, 36, Color.FromHex("#8C96A8"));
                break;
            case EWeapon.BaseBallBar:
                // Sixty overlapping dots go from (26, 82) up to about (70, 20) while the radius
                // grows from 4 to 11, which gives a bat with a thin grip.
                for (int i = 0; i < 60; i++) p.Circle(26f + i * 0.75f, 82f - i * 1.05f, 4f + i * 0.12f, wood);
                break;
            case EWeapon.Wrench:
                p.Rect(42, 30, 54, 86, Color.FromHex("#B8C4D6"));
                // The cleared rectangle cuts the open jaw out of the disc, so it has to come after
                // it.
                p.Circle(48f, 22f, 16f, Color.FromHex("#B8C4D6")); p.Rect(42, 4, 54, 22, Color.clear);
                break;
            case EWeapon.Pepper:
                p.Circle(48f, 58f, 26f, Color.FromHex("#FF3B2F")); p.Circle(48f, 36f, 20f, Color.FromHex("#FF3B2F"));
                p.Rect(44, 8, 52, 22, Color.FromHex("#6CC551"));
                break;
            // Weapons without a case of their own share this drawing, so a new enum value still
            // gets an icon and keeps its place in the list.
            default:
                p.Rect(30, 20, 66, 44, Color.white); p.Circle(48f, 62f, 26f, Color.white); p.Circle(48f, 62f, 16f, Color.FromHex("#7FB3E8"));
                break;
        }
        return p;
    }
}
