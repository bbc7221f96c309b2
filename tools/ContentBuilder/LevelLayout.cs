/*
 * Turns one LevelRow into a populated level through the kit, with the rooms in a line along x and
 * centred on z = 0. Build drives a fixed order: RowOf makes the rooms, Furnish fills them, then
 * come the characters, the parent and the specials. The steps share one RoomInfo per room, in
 * which Furnish records hiding places, reserved discs and free floor points for later steps to
 * choose from. Furnish must therefore run before PlaceSnacks and Specials, and PlaceSnacks before
 * Specials, which moves, soils and labels snacks that already exist. Variety comes from remainders
 * of the level number, so reordering a palette or list changes existing levels.
 */
using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder;

/// <summary>
/// Lays a level out from its row of the level table: rooms in a row, hiding tables in each room,
/// crates and counters, the characters under one node, the parent and its route, and the specials.
/// Every choice is a function of the level number, so the build is deterministic.
/// </summary>
public static class LevelLayout
{
    // Saturated pastels: pink, mint, sky, butter, lilac, peach.
    static readonly Color[] Walls = { Color.FromHex("#FFB8CF"), Color.FromHex("#A8E6C1"), Color.FromHex("#AFCBFF"), Color.FromHex("#FFE08A"), Color.FromHex("#D3B8F5"), Color.FromHex("#FFC69A") };
    static readonly Color[] Woods = { Color.FromHex("#C98F5A"), Color.FromHex("#B5764A"), Color.FromHex("#D9A66B") };
    static readonly Color[] Cloths = { Color.FromHex("#FF9AA2"), Color.FromHex("#A0E7E5"), Color.FromHex("#FFDAC1"), Color.FromHex("#B5EAD7"), Color.FromHex("#C7CEEA") };
    static readonly Color[] Crates = { Color.FromHex("#FFB870"), Color.FromHex("#8FD3FE"), Color.FromHex("#B9E769"), Color.FromHex("#F7A8D8") };

    /// <summary>
    /// Placement record of one room. Positions share the space of center, so an offset within the
    /// room needs center added before it goes into a list. A disc added to used after Furnish
    /// affects later Free calls but does not take points out of open.
    /// </summary>
    sealed class RoomInfo
    {
        public required GameObject go;
        public required RoomSpec row;
        public Vector3 center;
        public readonly List<Vector3> hideSpots = new();
        public readonly List<Vector3> open = new();
        public readonly List<(Vector3 p, float r)> used = new();

        /// <summary>
        /// Measures on the floor plane, ignoring height, and strictly: discs that just touch count
        /// as a clash. A 0.45 disc beside a table, which reserves 1.0, must have its centre more
        /// than 1.45 away.
        /// </summary>
        public bool Free(Vector3 p, float r) => used.All(u => Vector2.Distance(new(u.p.X, u.p.Z), new(p.X, p.Z)) > u.r + r);
    }

    /// <summary>
    /// Needs at least one room, because rooms[0] and rooms[^1] are read without a check, and a
    /// level number that is not negative, because a negative remainder would fall outside the
    /// palettes.
    /// </summary>
    public static void Build(LevelKit kit, int number, LevelRow row)
    {
        var gm = kit.GameManager(row);
        kit.WallColor = Walls[number % Walls.Length];
        var rooms = new List<RoomInfo>();
        var made = RowOf(kit, row.rooms);
        for (int i = 0; i < made.Length; i++)
            rooms.Add(new RoomInfo { go = made[i], row = row.rooms[i], center = made[i].transform.localPosition });
        var furniture = kit.Object("Furniture");
        // Passed by ref through the rooms so that numbering runs on from one to the next;
        // restarting it per room would repeat object names and shift the colours.
        int tableIndex = 0;
        foreach (var r in rooms) Furnish(kit, furniture.transform, r, number, row, ref tableIndex);

        var players = kit.Object("Players");
        var all = new List<BaseControl>();
        BaseControl player;
        var first = rooms[0];
        // The corner at -x, -z of the first room, 1.1 in from both walls: in a room 6 wide and 8
        // deep, (-1.9, 0, -2.9) from its centre. PlaceSnacks gets the same point as the one that
        // open-floor snacks keep away from.
        var childSpot = first.center + new Vector3(-first.row.width / 2f + 1.1f, 0f, -first.row.depth / 2f + 1.1f);
        int snackSkin = number % Skins.Snacks.Length;
        if (row.role == ChildOrSnack.Child)
        {
            player = Eater(players.transform, "Child0", row, Skins.Children[0], childSpot);
            all.Add(player);
            if (row.rival)
            {
                var last = rooms[^1];
                // The index runs from 3 to 7, so Skins.Children needs at least eight entries and
                // the rival never takes entry 0, the one passed for the player. Specials finds the
                // rival again by the name ChildNew.
                var rival = ModelKit.Child("ChildNew", Skins.Children[3 + number % 5], players.transform);
                rival.transform.localPosition = last.center + new Vector3(last.row.width / 2f - 1.1f, 0f, -last.row.depth / 2f + 1.1f);
                all.Add(rival.GetComponent<BaseControl>()!);
            }
            PlaceSnacks(players.transform, rooms, row.snacks, number, row, all, childSpot);
        }
        else
        {
            // The player's snack starts far from the children; the AI children start in the first room.
            var last = rooms[^1];
            var snackSpot = last.center + new Vector3(last.row.width / 2f - 1.2f, 0f, 0.5f);
            var ps = ModelKit.Snack("Snack" + snackSkin, Skins.Snacks[snackSkin], players.transform, beEatEnabled: true);
            ps.transform.localPosition = snackSpot;
            player = ps.GetComponent<BaseControl>()!;
            for (int i = 0; i < row.aiChildren; i++)
            {
                // Looks step on by one per child and wrap at the end of the list: on level 4 the
                // first two children ask for entries 5 and 6. They line up along z from childSpot,
                // 1.2 apart.
                var c = ModelKit.Child("Child" + (i + 1), Skins.Children[(1 + i + number) % Skins.Children.Length], players.transform);
                c.transform.localPosition = childSpot + new Vector3(0f, 0f, i * 1.2f);
                all.Add(c.GetComponent<BaseControl>()!);
            }
            all.Add(player);
            PlaceSnacks(players.transform, rooms, row.snacks, number, row, all, childSpot);
        }

        if (row.parent != ParentKind.None) Parent(kit, rooms, row, number);
        Specials(kit, gm, rooms, row, number, player, furniture.transform);

        // Templates the level controller can spawn copies of.
        gm.snackTemplates.Add(ModelKit.Snack("Snack" + snackSkin, Skins.Snacks[snackSkin], kit.Templates));
        gm.childTemplates.Add(ModelKit.Child("Child0", Skins.Children[0], kit.Templates));
        kit.Conventions(player, row);
    }

    /// <summary>
    /// Lays the rooms from -x to +x with one wall thickness between neighbours and the whole row
    /// centred on x = 0; x holds the near edge of the next room. Widths 6 and 8 with a wall of
    /// thickness t give centres at -4 - t/2 and 3 + t/2.
    /// </summary>
    static GameObject[] RowOf(LevelKit kit, RoomSpec[] rooms)
    {
        // Each room gets its own floor; the kit's floor settings apply per room.
        float total = rooms.Sum(r => r.width) + LevelKit.WallThickness * (rooms.Length - 1);
        float x = -total / 2f;
        var made = new GameObject[rooms.Length];
        for (int i = 0; i < rooms.Length; i++)
        {
            var r = rooms[i];
            kit.FloorKind = r.floor;
            kit.FloorColor = r.floor switch
            {
                "Tiles" => Color.FromHex("#E6F1F5"),
                "Grass" => Color.FromHex("#9ED36A"),
                _ => Color.FromHex("#E8C49A"),
            };
            // A shared wall is described from both sides: the room before it passes East as its
            // door, the room after it passes West as open. Of three rooms, the first passes East
            // and None, the second East and West, the third None and West.
            var door = i < rooms.Length - 1 ? Side.East : Side.None;
            var open = i > 0 ? Side.West : Side.None;
            made[i] = kit.Room(r.name, new Vector3(x + r.width / 2f, 0f, 0f), r.width, r.depth, door, open);
            x += r.width + LevelKit.WallThickness;
        }
        return made;
    }

    /// <summary>
    /// Order matters here, since each step reserves discs that later ones test. Doorways, tables
    /// and the counter are placed without a test, the crate is tested against the first two, and
    /// open is filled last so that it avoids all of them.
    /// </summary>
    static void Furnish(LevelKit kit, Transform parent, RoomInfo r, int number, LevelRow row, ref int tableIndex)
    {
        float hw = r.row.width / 2f, hd = r.row.depth / 2f;
        var c = r.center;
        // Doorways stay clear.
        r.used.Add((c + new Vector3(-hw, 0f, 0f), 1.1f));
        // Both side walls reserve a disc, even at the outer ends of the house where there is no
        // door.
        r.used.Add((c + new Vector3(hw, 0f, 0f), 1.1f));
        // Two to four hiding tables on a grid that leaves corridors between them and to the walls.
        int tables = Math.Clamp(2 + (number + r.row.name.Length) % 3, 2, 4);
        var slots = new[] { new Vector3(-hw * 0.42f, 0f, hd * 0.38f), new Vector3(hw * 0.42f, 0f, -hd * 0.32f), new Vector3(hw * 0.42f, 0f, hd * 0.38f), new Vector3(-hw * 0.42f, 0f, -hd * 0.32f) };
        // Chooses the first slot. The slot order puts two tables diagonally opposite for 0 and 2,
        // and on the same side of the room for 1 and 3.
        int rot = number % 4;
        bool garden = r.row.floor == "Grass";
        for (int i = 0; i < tables; i++)
        {
            var p = c + slots[(i + rot) % 4];
            GameObject t;
            if (garden) t = kit.Table("Bench" + tableIndex, parent, p, 1.3f, 0.7f, Woods[2], Color.FromHex("#8BC48A"));
            else if ((tableIndex + number) % 5 == 4 && r.row.name.Contains("Bed")) t = kit.Bed("Bed" + tableIndex, parent, p, 1.1f, 1.6f, Woods[1], Cloths[tableIndex % Cloths.Length]);
            else t = kit.Table("Table" + tableIndex, parent, p, 1.2f, 0.8f, Woods[tableIndex % Woods.Length], Cloths[(tableIndex + number) % Cloths.Length]);
            // The hiding place is the table's own centre. It lies inside the disc reserved next,
            // so Free would reject it; PlaceSnacks takes these points without testing them.
            r.hideSpots.Add(p);
            r.used.Add((p, 1.0f));
            tableIndex++;
        }
        // A crate in a south corner, a counter along the back wall when the room is deep enough.
        var crate = c + new Vector3((number % 2 == 0 ? -1 : 1) * (hw - 0.5f), 0f, hd - 0.5f);
        if (r.Free(crate, 0.35f))
        {
            kit.Crate("Crate" + tableIndex, parent, crate, new Vector3(0.5f, 0.5f, 0.5f), Crates[(number + tableIndex) % Crates.Length]);
            r.used.Add((crate, 0.6f));
        }
        if (r.row.depth >= 7f && !garden)
        {
            var counter = c + new Vector3(0f, 0f, -hd + 0.3f);
            // The width is 35% of the room, capped at 2.4: a room 6 wide gets 2.1, one 8 wide gets
            // 2.4 instead of 2.8.
            kit.Counter("Counter_" + r.row.name, parent, counter, new Vector3(MathF.Min(2.4f, r.row.width * 0.35f), 0.9f, 0.55f), Color.FromHex("#FFFFFF"), Woods[0]);
            r.used.Add((counter, 1.2f));
        }
        // Open floor for characters and pick-ups.
        for (float x = -hw + 0.9f; x <= hw - 0.9f; x += 1.2f)
            for (float z = -hd + 0.9f; z <= hd - 0.9f; z += 1.2f)
            {
                // In a room 6 wide the columns fall at -2.1, -0.9, 0.3 and 1.5; the next, 2.7, is
                // past the limit of 2.1. Points are added column by column, and Spot in Specials
                // indexes into that order.
                var p = c + new Vector3(x, 0f, z);
                if (r.Free(p, 0.45f)) r.open.Add(p);
            }
    }

    /// <summary>
    /// For an animal, name and look are ignored and the object is called Animal0. An eater value
    /// not listed here gives a plain child. The result relies on the model carrying a BaseControl.
    /// </summary>
    static BaseControl Eater(Transform players, string name, LevelRow row, ChildLook look, Vector3 at)
    {
        GameObject go = row.eater switch
        {
            "AnimalControl" => ModelKit.Animal("Animal0", players, row.canCut, Palette.PuppyFur),
            "Child2Control" => ModelKit.Child(name, look, players, "Child2Control"),
            _ => ModelKit.Child(name, look, players),
        };
        go.transform.localPosition = at;
        return go.GetComponent<BaseControl>()!;
    }

    /// <summary>
    /// The sort key is a fixed scramble of position and level number, so a level gets the same
    /// order on each build. The remainder keeps the sign of its dividend, so keys lie between -1.7
    /// and 1.7. The distance to avoid filters open points only; hiding places are used wherever
    /// they lie.
    /// </summary>
    static void PlaceSnacks(Transform players, List<RoomInfo> rooms, int count, int number, LevelRow row, List<BaseControl> all, Vector3 avoid)
    {
        // Snacks start in the open, away from the children, spread over the rooms; a few wait under tables.
        var spots = rooms.SelectMany(r => r.open.Select(p => (p, hide: false)))
            .Where(s => Vector3.Distance(s.p, avoid) > 2.2f)
            .OrderBy(s => (s.p.X * 7.31f + s.p.Z * 3.17f + number * 1.13f) % 1.7f)
            .ToList();
        // Gathered room by room from the first, and a room has at least two tables, so with up to
        // seven items the hidden ones are in the first room.
        var hides = rooms.SelectMany(r => r.hideSpots).ToList();
        // The bottle trap comes on top of the food.
        if (row.Has(Feature.Bottle)) count++;
        for (int i = 0; i < count; i++)
        {
            // The extra 1 starts the sequence one look after number % length, which is the look
            // Build gives the player's snack and the snack template.
            var look = Skins.Snacks[(number + i + 1) % Skins.Snacks.Length];
            bool animalFood = row.eater == "AnimalControl";
            // The item added by the increment above is the last one, so the ordinary food still
            // numbers row.snacks.
            bool bottle = row.Has(Feature.Bottle) && i == count - 1;
            // Items 1, 4 and 7 take hides[0], hides[1] and hides[2]; when the hiding places run
            // out, such items use the open floor. The index into spots is not compacted, so
            // spots[1] stays empty while item 1 hides.
            Vector3 at = i % 3 == 1 && i / 3 < hides.Count ? hides[i / 3] : spots.Count > 0 ? spots[i % spots.Count].p : rooms[i % rooms.Count].center;
            // Separates a second lap over the spots from the first: with 8 spots, item 9 returns
            // to spots[1] but 0.3 further along x. Items under tables are not shifted, which would
            // move them off their hiding place.
            if (i >= spots.Count && i % 3 != 1) at += new Vector3(0.3f * (i / spots.Count), 0f, 0f);
            GameObject s;
            if (bottle)
            {
                s = BottleSnack(players, number);
            }
            else
            {
                s = ModelKit.Snack("Snack" + look.id + "_" + i, look, players, beEatEnabled: animalFood);
                var eff = s.GetComponent<BeEatEffect>()!;
                if (animalFood)
                {
                    // Multi-bite food: keep as many parts as the level asks for.
                    while (eff.bodyParts.Count > row.foodParts && eff.bodyParts.Count > 1) eff.bodyParts.RemoveAt(eff.bodyParts.Count - 1);
                    // The loop above trims from the end, so the parts that stay keep their
                    // indexes: 5 parts with foodParts 3 lose the last two. One part remains even
                    // for 0, which agrees with the single bite set here.
                    eff.OneEat = row.foodParts <= 1;
                }
            }
            s.transform.localPosition = at;
            // Gives neighbours different headings without a random source: item 3 on level 7 turns
            // 201 + 161 = 362, which wraps to 2 degrees.
            s.transform.localRotation = Rotation.Euler(0f, (i * 67 + number * 23) % 360, 0f);
            all.Add(s.GetComponent<BaseControl>()!);
        }
    }

    /// <summary>
    /// The name Bottle is a key, since PutFoodInContainers finds the trap by it. The agent's speed
    /// of 0 is what keeps it in place. If the body path is not in the model, the bottle simply
    /// keeps the usual proportions.
    /// </summary>
    static GameObject BottleSnack(Transform players, int number)
    {
        // The trap: a bottle that stands still; cutting it out loses the level.
        var look = new SnackLook(0, "Bottle", Food.Strawberry, Color.FromHex("#7FD3FF"), Color.FromHex("#3A7CA5"));
        var s = ModelKit.Snack("Bottle", look, players, beEatEnabled: true);
        s.GetComponent<NavMeshAgent>()!.speed = 0f;
        var body = s.transform.Find("Model/Bip001 Pelvis/Bip001 Spine/Body");
        if (body is not null) body.localScale = new Vector3(0.3f, 0.6f, 0.3f);
        _ = number;
        return s;
    }

    static void Parent(LevelKit kit, List<RoomInfo> rooms, LevelRow row, int number)
    {
        // Two or three rooms give index 1, four give index 2.
        var home = rooms[rooms.Count > 1 ? rooms.Count / 2 : 0];
        var p = ModelKit.Parent("Parent", null);
        // Half sizes less a 0.8 margin, so fractions of them stay inside the walls: a room 8 by 6
        // puts the start at (1.92, 0, 1.32) from the centre.
        float hw = home.row.width / 2f - 0.8f, hd = home.row.depth / 2f - 0.8f;
        // The parent keeps to the half of the house away from where the child starts (-x, -z).
        var start = home.center + new Vector3(hw * 0.6f, 0f, hd * 0.6f);
        p.transform.localPosition = start;
        p.transform.localRotation = Rotation.Euler(0f, 180f, 0f);
        var pc = p.GetComponent<ParentControl>()!;
        pc.isPlayKnackDoorAnim = row.parent == ParentKind.Knock;
        pc.walkSpeed = row.parentSpeed;
        pc.runSpeed = row.parentSpeed * 2f;
        var area = kit.Object("ParentArea", p.transform, Vector3.Zero);
        area.transform.localPosition = Vector3.Zero;
        // The centre object hangs under the parent, so it moves along as the parent walks. The
        // area set next follows the longer side of the home room: 8 by 6 gives 4.8.
        pc.ActionCenterObj = area.transform;
        pc.actionArea = MathF.Max(home.row.width, home.row.depth) * 0.6f;
        if (row.parent == ParentKind.Standing)
        {
            // A parent who only stands and watches, without the view cone (the first lesson).
            var cone = p.transform.Find("ViewCone");
            if (cone is not null) EngineObject.DestroyImmediate(cone.gameObject);
            // It faces the room (and the opening shot), saying its one rule in a bubble that fades with the shot.
            p.transform.localRotation = Quaternion.Identity;
            SetPieces.SpeechBubble(kit, p.transform);
            // Leaves before the route is built, so a standing parent gets no AIPatrol and aiPatrol
            // is not assigned.
            return;
        }
        // Created without a parent transform, so the points stay put while the walker moves. The
        // first point coincides with the start position.
        var route = kit.Object("ParentPath");
        // Corners of the room's middle, walked as a loop; wide houses add the neighbouring rooms.
        var pts = new List<Vector3> { home.center + new Vector3(hw * 0.6f, 0f, hd * 0.6f), home.center + new Vector3(0f, 0f, hd * 0.5f), home.center + new Vector3(hw * 0.6f, 0f, -hd * 0.1f) };
        // The extra point lies in the last room. With three rooms that is the neighbour of the
        // home room; with two it is the home room itself.
        if (rooms.Count > 1) pts.Add(rooms[^1].center + new Vector3(0f, 0f, rooms[^1].row.depth * 0.25f));
        for (int i = 0; i < pts.Count; i++) kit.Object("Point" + i, route.transform, pts[i]);
        var patrol = p.AddComponent<AIPatrol>();
        patrol.PathObj = route.transform;
        patrol.isBackToStart = number % 2 == 0 && rooms.Count == 1;
        patrol.deviation = 0.2f;
        pc.aiPatrol = patrol;
    }

    /// <summary>
    /// The blocks depend on their order: each later one sees the objects moved and the discs
    /// reserved by those before it. Spot is shared too, and buff points, keys and coins draw from
    /// it in turn, so adding buffs to a row moves its keys and coins.
    /// </summary>
    static void Specials(LevelKit kit, GameManager gm, List<RoomInfo> rooms, LevelRow row, int number, BaseControl player, Transform furniture)
    {
        var open = rooms.SelectMany(r => r.open).ToList();
        int nextOpen = 0;
        // Steps through the open points five at a time to scatter the picks: with 12 points on
        // level 3 it returns indexes 3, 8, 1 and 6. If the count is not a multiple of five, no
        // point repeats until all have been used.
        Vector3 Spot()
        {
            if (open.Count == 0) return rooms[0].center;
            var p = open[(nextOpen * 5 + number) % open.Count];
            nextOpen++;
            return p;
        }
        kit.Object("GameFeel").AddComponent<GameFeel>();
        if (row.guide != 0) LevelKit.Named(kit.Object("LevelGuide"), "LevelGuide", new Dictionary<string, object?> { ["RunToLevel"] = row.guide });
        if (row.Has(Feature.LvRule)) SetPieces.OpeningShot(kit);
        if (row.Has(Feature.Toilets))
        {
            int n = 0;
            // A house without a tiled room falls back to its last room, so the feature still
            // yields a pair of toilets.
            foreach (var r in rooms.Where(r => r.row.floor == "Tiles").DefaultIfEmpty(rooms[^1]))
            {
                float hw = r.row.width / 2f, hd = r.row.depth / 2f;
                kit.Toilet("Toilet" + n++, furniture, r.center + new Vector3(-hw + 0.45f, 0f, hd - 0.45f), 180f);
                kit.Toilet("Toilet" + n++, furniture, r.center + new Vector3(hw - 0.45f, 0f, hd - 0.45f), 180f);
            }
        }
        if (row.Has(Feature.Vases) || row.Has(Feature.Containers))
        {
            int n = 0;
            foreach (var r in rooms)
            {
                float hw = r.row.width / 2f, hd = r.row.depth / 2f;
                var a = r.center + new Vector3(-hw + 0.5f, 0f, -hd + 0.5f);
                // The arguments are evaluated left to right, so the name takes n before the
                // increment and the colour takes it after: the first vase is Vase0 with Crates[1].
                // Reserving the disc keeps the second breakable off it.
                if (r.Free(a, 0.3f)) { kit.Breakable("Vase" + n++, furniture, a, Crates[n % Crates.Length]); r.used.Add((a, 0.5f)); }
                // The container goes where there is room: along the back wall, else by a side wall.
                var b = new[] { new Vector3(0f, 0f, -hd + 0.5f), new Vector3(-hw + 0.5f, 0f, hd * 0.1f), new Vector3(hw - 0.5f, 0f, -hd * 0.6f), new Vector3(-hw * 0.4f, 0f, hd - 0.5f) }
                    .Select(o => r.center + o).FirstOrDefault(p => r.Free(p, 0.3f), r.center + new Vector3(0f, 0f, -hd + 0.5f));
                // If no candidate was free, b is the fallback by the back wall, which fails this
                // test again, so the room goes without. The names start with Container because
                // PutFoodInContainers searches for that prefix.
                if (r.Free(b, 0.3f)) { kit.Breakable(row.Has(Feature.Containers) ? "Container" + n++ : "Vase" + n++, furniture, b, Crates[(n + 1) % Crates.Length], row.Has(Feature.Containers) ? 0.5f : 0.6f, row.Has(Feature.Containers) ? "Crate" : "Vase"); r.used.Add((b, 0.5f)); }
            }
            if (row.Has(Feature.Containers)) PutFoodInContainers(furniture, player.transform.parent!);
        }
        if (row.Has(Feature.DirtySnacks))
        {
            // Every third snack starts soiled: its first bite makes the child sick instead.
            var snacks = player.transform.parent!.GetComponentsInChildren<SnackControl>(true).Where(s => s != player).ToList();
            // Of seven snacks, those at indexes 0, 3 and 6 are soiled. The filter above leaves out
            // the player, who may be a snack too.
            for (int i = 0; i < snacks.Count; i += 3) snacks[i].gameObject.AddComponent<DirtyAtStart>();
        }
        // Comes before the exit because a single-room house uses the same room for both. In a room
        // 5 wide, the swing's disc is about 1.82 from the exit's corner, less than the 2.0 needed,
        // so the exit moves to the wall.
        if (row.Has(Feature.Swing)) Swing(kit, rooms[^1], furniture);
        if (row.Has(Feature.Exit)) Exit(kit, rooms[0]);
        if (row.Has(Feature.GameOverAnimation))
        {
            SetPieces.GameOverStage(kit, rooms[0].go.transform.Find("Floor")?.gameObject ?? rooms[0].go);
        }
        if (row.rival)
        {
            var ui = kit.Object("KillRace");
            var players = player.transform.parent!;
            // Build makes ChildNew only when the player has the child role, so this can be null;
            // the rival's label below is guarded for that.
            var rival = players.Find("ChildNew");
            SetPieces.Podium(kit, ui.transform, player.transform, rival);
            // Counters with flag and name over both eaters, flag and name over every snack: real labels, so they draw.
            HudContent.CountryLabel(player.transform, "KillSnackUI_Player").transform.SetParent(ui.transform, true);
            if (rival is not null) HudContent.CountryLabel(rival, "KillSnackUI_Rival").transform.SetParent(ui.transform, true);
            foreach (var s in players.GetComponentsInChildren<SnackControl>(true))
                HudContent.SnackHead(s.transform, "SnackHead_" + s.name).transform.SetParent(ui.transform, true);
        }
        var buffs = new List<(string name, Feature f)>();
        foreach (var f in new[] { Feature.Pepper, Feature.Hammer, Feature.Bat, Feature.Wrench, Feature.Speed })
            if (row.Has(f)) buffs.Add((f.ToString(), f));
        if (buffs.Count > 0)
        {
            var list = new List<object?>();
            // The templates are created once here, and the one list is then given to every buff
            // point, so all points offer the same buffs.
            foreach (var (name, f) in buffs) list.Add(new Dictionary<string, object?> { ["buff"] = PickUpTemplate(kit, f), ["canShow"] = true });
            // One room gives two points, two or more give three. The first gets a refresh time of
            // 0, the others 6.
            int points = Math.Min(3, 1 + rooms.Count);
            for (int i = 0; i < points; i++)
            {
                var pt = kit.Object("BuffPoint" + i, null, Spot());
                LevelKit.Named(pt, "CreateBuffPoint", new Dictionary<string, object?>
                {
                    ["isUseNewBuild"] = true,
                    ["refreshTime"] = i == 0 ? 0f : 6f,
                    ["ShowBuffList"] = list,
                });
            }
        }
        if (row.Has(Feature.Keys))
            for (int i = 0; i < 2; i++) PickUp(kit, "Key" + i, "KeyTrigger", Spot(), m => ModelKit.Part("Key", m, "Torus", Palette.Gold, Vector3.Zero, new Vector3(0.35f, 0.35f, 0.35f), new Vector3(90f, 0f, 0f), ModelKit.PropShader));
        if (row.Has(Feature.Coins))
            for (int i = 0; i < 4; i++) PickUp(kit, "Coin" + i, "CoinCheck", Spot(), m => ModelKit.Part("Coin", m, "Cylinder", Palette.Gold, Vector3.Zero, new Vector3(0.3f, 0.05f, 0.3f), new Vector3(90f, 0f, 0f), ModelKit.PropShader));
    }

    static GameObject PickUp(LevelKit kit, string name, string component, Vector3 at, Action<Transform> model, Transform? parent = null, IReadOnlyDictionary<string, object?>? fields = null)
    {
        var go = ModelKit.PickUp(name, parent, component, fields, model);
        go.transform.localPosition = at;
        return go;
    }

    /// <summary>
    /// Builds the pick-up under kit.Templates at the origin, as the object that buff points refer
    /// to. Features other than Pepper and Speed share the weapon pick-up, so a new non-weapon buff
    /// needs its own case or it turns into a hammer.
    /// </summary>
    static GameObject PickUpTemplate(LevelKit kit, Feature f) => f switch
    {
        Feature.Pepper => PickUp(kit, "PepperBuff", "PepperTriggerBuff", Vector3.Zero, m =>
        {
            ModelKit.Part("Chili", m, "Capsule", Palette.Chili, Vector3.Zero, new Vector3(0.5f, 0.35f, 0.5f), new Vector3(0f, 0f, 30f), ModelKit.PropShader);
            ModelKit.Part("Stem", m, "Cylinder", Palette.Leaf, new Vector3(-0.08f, 0.16f, 0f), new Vector3(0.05f, 0.08f, 0.05f), new Vector3(0f, 0f, 30f), ModelKit.PropShader);
        }, kit.Templates, new Dictionary<string, object?> { ["LifeTime"] = 8f }),
        Feature.Speed => PickUp(kit, "SpeedBuff", "SpeedTriggerBuff", Vector3.Zero, m =>
        {
            ModelKit.Part("Bolt", m, "Cube", Palette.Gold, Vector3.Zero, new Vector3(0.12f, 0.36f, 0.06f), new Vector3(0f, 0f, 20f), ModelKit.PropShader);
            ModelKit.Part("Ring", m, "Torus", Color.FromHex("#7FD3FF"), Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), new Vector3(90f, 0f, 0f), ModelKit.PropShader);
        }, kit.Templates, new Dictionary<string, object?> { ["LifeTime"] = 8f }),
        _ => PickUp(kit, f + "Buff", "HammerTriggerBuff", Vector3.Zero, m => ModelKit.Weapon(Weapon(f), m), kit.Templates,
            new Dictionary<string, object?> { ["LifeTime"] = 8f, ["weaponType"] = Weapon(f).ToString() }),
    };

    static EWeapon Weapon(Feature f) => f switch { Feature.Bat => EWeapon.BaseBallBar, Feature.Wrench => EWeapon.Wrench, _ => EWeapon.Hammer };

    static void PutFoodInContainers(Transform furniture, Transform players)
    {
        // Food that starts inside a container belongs to it: breaking the container takes the food along.
        var containers = furniture.gameObject.GetComponentsInChildren<Transform>(true).Where(t => t.name.StartsWith("Container", StringComparison.Ordinal)).ToList();
        var food = players.gameObject.GetComponentsInChildren<SnackControl>(true).Where(s => s.transform.parent == players).ToList();
        var bottle = food.FirstOrDefault(f => f.name == "Bottle");
        // Moves the trap to the front so that the first container receives it; the pairing below
        // goes by index and stops at the shorter list, so a late bottle could miss out.
        if (bottle is not null) { food.Remove(bottle); food.Insert(0, bottle); }
        for (int i = 0; i < containers.Count && i < food.Count; i++)
        {
            food[i].transform.SetParent(containers[i], false);
            food[i].transform.localPosition = new Vector3(0f, 0f, 0.45f);
        }
    }

    /// <summary>
    /// Two hinged bodies hang in a chain, the rope from beam height and the seat from the rope. The
    /// anchors are local offsets, so moving a part or resizing the cord means recomputing them.
    /// </summary>
    static void Swing(LevelKit kit, RoomInfo r, Transform furniture)
    {
        var at = r.center + new Vector3(0f, 0f, r.row.depth / 2f - 1.0f);
        var swing = kit.Object("Swing", furniture, at);
        foreach (var s in new[] { -1f, 1f })
        {
            var post = kit.Object("Post", swing.transform, new Vector3(s * 0.8f, 1.0f, 0f));
            post.AddComponent<BoxCollider>().size = new Vector3(0.1f, 2f, 0.1f);
            ModelKit.Part("Pole", post.transform, "Cylinder", Color.FromHex("#E85D75"), Vector3.Zero, new Vector3(0.1f, 2f, 0.1f), shader: ModelKit.PropShader);
        }
        ModelKit.Part("Beam", swing.transform, "Cylinder", Color.FromHex("#E85D75"), new Vector3(0f, 2f, 0f), new Vector3(0.1f, 1.7f, 0.1f), new Vector3(0f, 0f, 90f), ModelKit.PropShader);
        var rope = kit.Object("Rope", swing.transform, new Vector3(0f, 1.45f, 0f));
        ModelKit.Part("Cord", rope.transform, "Cube", Palette.Wood, Vector3.Zero, new Vector3(0.5f, 1.1f, 0.03f), shader: ModelKit.PropShader);
        var rb1 = rope.AddComponent<Rigidbody>();
        rb1.mass = 0.5f;
        var h1 = rope.AddComponent<HingeJoint>();
        // The rope's origin at 1.45 plus 0.55 puts the pivot at 2.0, the height of the beam.
        h1.anchor = new Vector3(0f, 0.55f, 0f);
        var seat = kit.Object("SwingSeat", swing.transform, new Vector3(0f, 0.55f, 0f));
        seat.layer = LevelKit.Layers.Liftable;
        var seatTag = kit.Tag(seat, new Vector3(0.6f, 1f, 0.4f), 3, 0.6f);
        seat.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.08f, 0.35f);
        ModelKit.Part("Plank", seatTag.transform, "RoundedBox", Palette.Wood, Vector3.Zero, new Vector3(0.6f, 0.08f, 0.35f), shader: ModelKit.PropShader);
        var rb2 = seat.AddComponent<Rigidbody>();
        rb2.mass = 1f;
        var h2 = seat.AddComponent<HingeJoint>();
        h2.connectedBody = rb1;
        // The seat's origin at 0.55 plus 0.35 gives 0.9, the lower end of the cord, which is 1.1
        // long and centred at 1.45.
        h2.anchor = new Vector3(0f, 0.35f, 0f);
        LevelKit.Named(swing, "QiuQianListener", new Dictionary<string, object?> { ["listenerGo"] = seat, ["rigis"] = new List<object?> { rb1, rb2 } });
        r.used.Add((at, 1.2f));
    }

    /// <summary>
    /// The exit, in the children's room and across the house from the snack's start (east end of the
    /// last room): the snack has to get past the children to escape. The north-west corner, or the
    /// middle of the west wall when a crate stands there.
    /// </summary>
    static void Exit(LevelKit kit, RoomInfo r)
    {
        float hw = r.row.width / 2f, hd = r.row.depth / 2f;
        var at = r.center + new Vector3(-hw + 0.7f, 0f, hd - 0.7f);
        // Any reserved disc near the corner triggers the move, not just a crate. The second place
        // is not tested: Free would reject it for the doorway disc that Furnish puts on this wall,
        // though the first room has no opening there.
        if (!r.Free(at, 0.8f)) at = r.center + new Vector3(-hw + 0.7f, 0f, 0f);
        var exit = kit.Object("Exit", null, at);
        var c = exit.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.center = new Vector3(0f, 0.5f, 0f);
        // Matches the 1.2 square of the mat, and with its centre at 0.5 the box reaches from the
        // floor to a height of 1.
        c.size = new Vector3(1.2f, 1f, 1.2f);
        LevelKit.Named(exit, "ArrowWinCheck");
        ModelKit.Part("Mat", exit.transform, "Cube", Color.FromHex("#5CD65C"), new Vector3(0f, 0.01f, 0f), new Vector3(1.2f, 0.02f, 1.2f), shader: "Unlit");
        var arrow = kit.Object("Arrow", exit.transform);
        ModelKit.Part("Tip", arrow.transform, "Cone", Color.FromHex("#3DDC84"), new Vector3(0f, 0f, 0f), new Vector3(0.4f, -0.35f, 0.4f), shader: ModelKit.PropShader);
        ModelKit.Part("Shaft", arrow.transform, "Cube", Color.FromHex("#3DDC84"), new Vector3(0f, 0.2f, 0f), new Vector3(0.16f, 0.35f, 0.16f), shader: ModelKit.PropShader);
        LevelKit.Named(arrow, "ArrorAnimator");
        r.used.Add((at, 1.0f));
    }
}
