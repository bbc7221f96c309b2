using System.Numerics;
using System.Reflection;
using Snackhouse.Engine;
using Snackhouse.Game;
using EngineLayers = Snackhouse.Engine.Layers;

namespace Snackhouse.ContentBuilder;

/// <summary>
/// Kit for building level scenes as live objects: plain objects, components by type name (real ones
/// when the type exists, else kept by name for when it appears), the conventions every level holds
/// ("GameManager" with "DLight", camera rig, wall fading, local player, navigation), rooms (floor and
/// walls with doorways) and the furniture that takes part in play.
/// </summary>
public sealed class LevelKit
{
    /// <summary>Layer numbers the level data uses: the engine's layer table.</summary>
    public static class Layers
    {
        public const int Default = EngineLayers.Default;
        public const int Liftable = EngineLayers.Liftable;
        public const int Wall = EngineLayers.Wall;
        public const int Snack = EngineLayers.Snack;
        public const int Ground = EngineLayers.Ground;
    }

    public const float WallHeight = 2.4f;
    public const float WallThickness = 0.15f;
    public const float FloorThickness = 0.1f;
    public const float DoorWidth = 1.6f;

    public Color FloorColor = Color.FromHex("#E8C9A0");
    public Color WallColor = Color.FromHex("#F4D8E4");
    public string FloorKind = "Planks";

    /// <summary>Objects the level copies at run time (snack and child templates, pick-ups, broken props): kept inactive.</summary>
    public Transform Templates => (templates ??= MakeTemplates()).transform;
    GameObject? templates;

    GameObject MakeTemplates()
    {
        var t = Object("Templates");
        t.SetActive(false);
        return t;
    }

    public GameObject Object(string name, Transform? parent = null, Vector3 position = default, Vector3 euler = default, Vector3? scale = null) =>
        ModelKit.Node(name, parent, position, euler, scale);

    /// <summary>
    /// Adds a component by type name. A known type gets the fields set (an unknown field name or a
    /// value that does not fit stops the build); an unknown one is written with the fields as given.
    /// </summary>
    public Component Component(GameObject go, string typeName, IReadOnlyDictionary<string, object?>? fields = null) => Named(go, typeName, fields);

    public static Component Named(GameObject go, string typeName, IReadOnlyDictionary<string, object?>? fields = null)
    {
        var type = ComponentRegistry.Find(typeName);
        if (type is null)
        {
            var u = go.AddComponent<UnresolvedComponent>();
            u.typeName = typeName;
            if (fields is not null) foreach (var (k, v) in fields) u.fields[k] = v;
            return u;
        }
        var c = go.AddComponent(type);
        if (fields is null) return c;
        var saved = SerializedFields.For(type);
        foreach (var (k, v) in fields)
        {
            var f = Array.Find(saved, x => x.Name == k) ?? throw new InvalidOperationException($"{typeName} has no saved field '{k}'");
            f.SetValue(c, Fit(v, f, typeName));
        }
        return c;
    }

    /// <summary>Adds a component written by type name with the fields as given, whether or not the type exists.</summary>
    public Component ByName(GameObject go, string typeName, IReadOnlyDictionary<string, object?>? fields = null)
    {
        var u = go.AddComponent<UnresolvedComponent>();
        u.typeName = typeName;
        if (fields is not null) foreach (var (k, v) in fields) u.fields[k] = v;
        return u;
    }

    static object? Fit(object? v, FieldInfo f, string typeName) => Fit(v, f.FieldType, typeName + "." + f.Name);

    /// <summary>Turns the kit's loose values (numbers, names, lists, dictionaries of fields) into the field's type.</summary>
    static object? Fit(object? v, Type t, string where)
    {
        if (v is null || t.IsInstanceOfType(v)) return v;
        var under = Nullable.GetUnderlyingType(t);
        if (under is not null) return Fit(v, under, where);
        if (t.IsPrimitive && v is IConvertible) return Convert.ChangeType(v, t, System.Globalization.CultureInfo.InvariantCulture);
        if (t.IsEnum && v is string s) return Enum.Parse(t, s);
        if (v is Component comp)
        {
            if (t == typeof(GameObject)) return comp.gameObject;
            if (typeof(Component).IsAssignableFrom(t) && comp.gameObject.GetComponent(t) is { } other) return other;
        }
        if (v is GameObject go && typeof(Component).IsAssignableFrom(t) && go.GetComponent(t) is { } c) return c;
        if (v is System.Collections.IList list && !(v is string))
        {
            var elem = t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
            if (elem is not null)
            {
                var items = new List<object?>();
                foreach (var item in list) items.Add(Fit(item, elem, where + "[]"));
                if (t.IsArray)
                {
                    var arr = Array.CreateInstance(elem, items.Count);
                    for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
                    return arr;
                }
                var made = (System.Collections.IList)Activator.CreateInstance(t)!;
                foreach (var item in items) made.Add(item);
                return made;
            }
        }
        if (v is IReadOnlyDictionary<string, object?> d && !t.IsAbstract && !typeof(EngineObject).IsAssignableFrom(t))
        {
            var obj = t.GetConstructor(Type.EmptyTypes) is not null || t.IsValueType ? Activator.CreateInstance(t)! : System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(t);
            var saved = SerializedFields.For(t);
            foreach (var (k, val) in d)
            {
                var fi = Array.Find(saved, x => x.Name == k) ?? throw new InvalidOperationException($"{where}: {t.Name} has no saved field '{k}'");
                fi.SetValue(obj, Fit(val, fi.FieldType, where + "." + k));
            }
            return obj;
        }
        throw new InvalidOperationException($"{where} is a {t.Name}, not a {v.GetType().Name}");
    }

    // ---- conventions ----------------------------------------------------------------------------

    /// <summary>The level's "GameManager" with the scene light "DLight" under it.</summary>
    public GameManager GameManager(LevelRow row)
    {
        var go = Object("GameManager");
        var gm = go.AddComponent<GameManager>();
        gm.SpeedBuff = GameAssets.Get<ScriptableSpeedBuff>("Buff/Speed");
        gm.gameTime = row.gameTime;
        gm.eatDirtyDead = row.eatDirtyDead;
        gm.TryProp = row.tryProp;
        // Warm light from the upper front left (the camera looks from +z, so screen left is +x): steep
        // enough to light the floor, frontal enough that the walls facing the camera are bright too.
        var light = Object("DLight", go.transform, new Vector3(0f, 6f, 0f));
        light.transform.forward = Vector3.Normalize(new Vector3(-0.3f, -0.72f, -0.62f));
        var l = light.AddComponent<Light>();
        l.type = LightType.Directional;
        l.color = Color.FromHex("#FFF1DC");
        l.intensity = 1f;
        Object("Navigation").AddComponent<LevelNavigation>();
        return gm;
    }

    /// <summary>The camera rig (rig 0) looking at <paramref name="target"/>, the wall fader and the local-player holder.</summary>
    public void Conventions(BaseControl player, LevelRow row)
    {
        var rig = Object("Main Camera", null, player.transform.position + new Vector3(0f, 5.5f, 3.4f), new Vector3(55f, 180f, 0f));
        rig.tag = "MainCamera";
        var cam = rig.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.backgroundColor = Color.FromHex("#FBEFE0");
        var post = GameAssets.Get<Material>("Mat/PostProcess/FFFFFFFF");
        cam.postProcessMaterial = post;
        var f = rig.AddComponent<FllowObject>();
        f.target = player.transform;
        rig.AddComponent<PostProcessing>().mat = post;
        Named(rig, "CameraSetting", new Dictionary<string, object?>
        {
            ["cam"] = cam,
            ["parmId"] = 0,
            ["camParms"] = new List<object?>
            {
                new Dictionary<string, object?> { ["camEuler"] = new Vector3(55f, 180f, 0f), ["childOffset"] = new Vector3(0f, 5.5f, 3.4f), ["snackOffset"] = new Vector3(0f, 6.5f, 3.6f) },
            },
        });
        Named(Object("WallTransparent"), "WallTransparent");
        var slp = Object("SetLocalPlayer").AddComponent<SetLocalPlayer>();
        slp.control = player;
        slp.isUseThisModel = row.useThisModel;
        Named(Object("ChargeUIManager"), "ChargeUIManager");
    }

    // ---- rooms --------------------------------------------------------------------------------

    /// <summary>
    /// A room centred at <paramref name="center"/> (floor top at its y): a floor and the walls of every
    /// side not in <paramref name="open"/>; sides in <paramref name="doorways"/> get a centred doorway.
    /// </summary>
    public GameObject Room(string name, Vector3 center, float width, float depth, Side doorways = Side.None, Side open = Side.None, Transform? parent = null)
    {
        var room = Object("Room_" + name, parent, center);
        float hw = width / 2f, hd = depth / 2f, t = WallThickness;
        // The floor runs on under the walls, so rooms placed wall to wall leave no gap in a doorway.
        float e = (open & Side.East) == 0 ? t : 0f, w = (open & Side.West) == 0 ? t : 0f;
        float n = (open & Side.North) == 0 ? t : 0f, s = (open & Side.South) == 0 ? t : 0f;
        var fsize = new Vector3(width + e + w, FloorThickness, depth + n + s);
        var floor = Object("Floor", room.transform, new Vector3((e - w) / 2f, -FloorThickness / 2f, (n - s) / 2f));
        floor.layer = Layers.Ground;
        floor.AddComponent<BoxCollider>().size = fsize;
        var look = Object("FloorTop", floor.transform, new Vector3(0f, FloorThickness / 2f + 0.001f, 0f));
        look.layer = Layers.Ground;
        var r = look.AddComponent<MeshRenderer>();
        r.mesh = GameAssets.Mesh($"Floor/{FloorKind}/{(int)MathF.Round(fsize.X * 100)}x{(int)MathF.Round(fsize.Z * 100)}");
        r.sharedMaterial = GameAssets.Mat("Standard", FloorColor);
        r.isStatic = true;
        // North and south walls span the corners; east and west fit between them.
        Wall(room, "Wall_North", Side.North, new Vector3(0f, 0f, hd + t / 2f), width + 2f * t, alongX: true, doorways, open);
        Wall(room, "Wall_South", Side.South, new Vector3(0f, 0f, -hd - t / 2f), width + 2f * t, alongX: true, doorways, open);
        Wall(room, "Wall_East", Side.East, new Vector3(hw + t / 2f, 0f, 0f), depth, alongX: false, doorways, open);
        Wall(room, "Wall_West", Side.West, new Vector3(-hw - t / 2f, 0f, 0f), depth, alongX: false, doorways, open);
        return room;
    }

    /// <summary>
    /// Rooms in a row along +x, centred on the origin, each joined to the next by a doorway in the
    /// wall between them. Gives the rooms in order.
    /// </summary>
    public GameObject[] Row(params (string name, float width, float depth)[] rooms)
    {
        float total = rooms.Sum(r => r.width) + WallThickness * (rooms.Length - 1);
        float x = -total / 2f;
        var made = new GameObject[rooms.Length];
        for (int i = 0; i < rooms.Length; i++)
        {
            var (name, width, depth) = rooms[i];
            var door = i < rooms.Length - 1 ? Side.East : Side.None;
            var open = i > 0 ? Side.West : Side.None;
            made[i] = Room(name, new Vector3(x + width / 2f, 0f, 0f), width, depth, door, open);
            x += width + WallThickness;
        }
        return made;
    }

    void Wall(GameObject room, string name, Side side, Vector3 mid, float length, bool alongX, Side doorways, Side open)
    {
        if ((open & side) != 0) return;
        var size = alongX ? new Vector3(length, WallHeight, WallThickness) : new Vector3(WallThickness, WallHeight, length);
        var centre = mid + new Vector3(0f, WallHeight / 2f, 0f);
        // The wall nearest the camera (it looks from +z) is low, so it never hides the room.
        if (side == Side.North) { size.Y = 0.5f; centre.Y = 0.25f; }
        if ((doorways & side) == 0)
        {
            Box(name, room.transform, centre, size, Layers.Wall, WallColor, "Wall");
            return;
        }
        // Two pieces either side of a centred doorway.
        float piece = (length - DoorWidth) / 2f;
        var axis = alongX ? Vector3.UnitX : Vector3.UnitZ;
        var pieceSize = alongX ? size with { X = piece } : size with { Z = piece };
        float offset = DoorWidth / 2f + piece / 2f;
        Box(name + "_A", room.transform, centre - axis * offset, pieceSize, Layers.Wall, WallColor, "Wall");
        Box(name + "_B", room.transform, centre + axis * offset, pieceSize, Layers.Wall, WallColor, "Wall");
    }

    /// <summary>A solid box: a unit cube scaled to <paramref name="size"/>, drawn and colliding.</summary>
    public GameObject Box(string name, Transform parent, Vector3 center, Vector3 size, int layer, Color color, string shader = "Standard")
    {
        var go = Object(name, parent, center, scale: size);
        go.layer = layer;
        go.AddComponent<BoxCollider>();
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = GameAssets.Mesh("Cube");
        r.sharedMaterial = GameAssets.Mat(shader, color);
        r.isStatic = true;
        return go;
    }

    // ---- furniture ------------------------------------------------------------------------------

    /// <summary>
    /// The furniture tag: the first child of the furniture, with a modifier box over its footprint.
    /// Area 3 makes the furniture liftable (and hides what stands under it); 4 is a hiding spot only.
    /// </summary>
    public GameObject Tag(GameObject furniture, Vector3 footprint, int area, float maxTimer = 1.2f)
    {
        var tag = Object("NavTag", furniture.transform);
        tag.transform.SetSiblingIndex(0);
        var v = tag.AddComponent<NavMeshModifierVolume>();
        v.size = new Vector3(footprint.X, 1f, footprint.Z);
        v.center = new Vector3(0f, 0.5f, 0f);
        v.area = area;
        var t = tag.AddComponent<NavMeshSourceTag>();
        t.MaxTimer = maxTimer;
        return tag;
    }

    /// <summary>A table a snack hides under and a child flings: the collider is the top only, so snacks walk beneath.</summary>
    public GameObject Table(string name, Transform parent, Vector3 pos, float width, float depth, Color wood, Color cloth)
    {
        var t = Object(name, parent, pos);
        t.layer = Layers.Liftable;
        var look = Tag(t, new Vector3(width, 1f, depth), 3).transform;
        var c = t.AddComponent<BoxCollider>();
        c.center = new Vector3(0f, 0.675f, 0f);
        c.size = new Vector3(width, 0.15f, depth);
        ModelKit.Part("Top", look, "RoundedBox", wood, new Vector3(0f, 0.72f, 0f), new Vector3(width, 0.07f, depth), shader: ModelKit.PropShader).GetComponent<MeshRenderer>()!.castBlobShadow = true;
        ModelKit.Part("Cloth", look, "Cube", cloth, new Vector3(0f, 0.64f, 0f), new Vector3(width * 0.98f, 0.12f, depth * 0.98f), shader: ModelKit.PropShader);
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            ModelKit.Part("Leg", look, "Cylinder", wood, new Vector3(x * (width / 2f - 0.07f), 0.3f, z * (depth / 2f - 0.07f)), new Vector3(0.07f, 0.6f, 0.07f), shader: ModelKit.PropShader);
        return t;
    }

    /// <summary>A bed or bench a snack hides under; too heavy to lift.</summary>
    public GameObject Bed(string name, Transform parent, Vector3 pos, float width, float depth, Color frame, Color sheet)
    {
        var b = Object(name, parent, pos);
        var look = Tag(b, new Vector3(width, 1f, depth), 4).transform;
        var c = b.AddComponent<BoxCollider>();
        c.center = new Vector3(0f, 0.72f, 0f);
        c.size = new Vector3(width, 0.24f, depth);
        ModelKit.Part("Frame", look, "RoundedBox", frame, new Vector3(0f, 0.66f, 0f), new Vector3(width, 0.12f, depth), shader: ModelKit.PropShader);
        ModelKit.Part("Mattress", look, "RoundedBox", sheet, new Vector3(0f, 0.78f, 0f), new Vector3(width * 0.96f, 0.14f, depth * 0.96f), shader: ModelKit.PropShader);
        ModelKit.Part("Pillow", look, "RoundedBox", Color.white, new Vector3(0f, 0.88f, depth / 2f - 0.25f), new Vector3(width * 0.6f, 0.1f, 0.3f), shader: ModelKit.PropShader);
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            ModelKit.Part("Leg", look, "Cube", frame, new Vector3(x * (width / 2f - 0.06f), 0.3f, z * (depth / 2f - 0.06f)), new Vector3(0.1f, 0.6f, 0.1f), shader: ModelKit.PropShader);
        return b;
    }

    /// <summary>A crate or stool a child can fling (solid: nothing hides inside).</summary>
    public GameObject Crate(string name, Transform parent, Vector3 pos, Vector3 size, Color color)
    {
        var b = Object(name, parent, pos);
        b.layer = Layers.Liftable;
        var look = Tag(b, size, 3, 0.8f).transform;
        var c = b.AddComponent<BoxCollider>();
        c.center = new Vector3(0f, size.Y / 2f, 0f);
        c.size = size;
        var p = ModelKit.Part("Box", look, "RoundedBox", color, new Vector3(0f, size.Y / 2f, 0f), size, shader: ModelKit.PropShader);
        p.GetComponent<MeshRenderer>()!.castBlobShadow = true;
        ModelKit.Part("Band", look, "Cube", Palette.Shade(color, 0.8f), new Vector3(0f, size.Y / 2f, 0f), size * new Vector3(1.02f, 0.18f, 1.02f), shader: ModelKit.PropShader);
        return b;
    }

    /// <summary>A solid, fixed piece (counter, shelf, sofa): an obstacle only.</summary>
    public GameObject Counter(string name, Transform parent, Vector3 pos, Vector3 size, Color body, Color top)
    {
        var b = Object(name, parent, pos);
        var c = b.AddComponent<BoxCollider>();
        c.center = new Vector3(0f, size.Y / 2f, 0f);
        c.size = size;
        ModelKit.Part("Body", b.transform, "Cube", body, new Vector3(0f, size.Y / 2f - 0.02f, 0f), size - new Vector3(0.02f, 0.04f, 0.02f), shader: ModelKit.PropShader);
        ModelKit.Part("Top", b.transform, "RoundedBox", top, new Vector3(0f, size.Y - 0.03f, 0f), new Vector3(size.X, 0.06f, size.Z), shader: ModelKit.PropShader);
        return b;
    }

    /// <summary>A toilet (tag "Toilet") a snack can jump into.</summary>
    public GameObject Toilet(string name, Transform parent, Vector3 pos, float yaw)
    {
        var t = Object(name, parent, pos, new Vector3(0f, yaw, 0f));
        t.tag = "Toilet";
        var c = t.AddComponent<BoxCollider>();
        c.center = new Vector3(0f, 0.3f, -0.05f);
        c.size = new Vector3(0.45f, 0.6f, 0.55f);
        ModelKit.Part("Bowl", t.transform, "Cylinder", Color.white, new Vector3(0f, 0.2f, 0.05f), new Vector3(0.42f, 0.4f, 0.46f), shader: ModelKit.PropShader);
        ModelKit.Part("Seat", t.transform, "Torus", Color.FromHex("#BFE7FF"), new Vector3(0f, 0.41f, 0.05f), new Vector3(0.6f, 0.3f, 0.62f), shader: ModelKit.PropShader);
        ModelKit.Part("Water", t.transform, "Cylinder", Color.FromHex("#7FD3FF"), new Vector3(0f, 0.4f, 0.05f), new Vector3(0.28f, 0.01f, 0.3f), shader: ModelKit.PropShader);
        ModelKit.Part("Tank", t.transform, "RoundedBox", Color.white, new Vector3(0f, 0.55f, -0.22f), new Vector3(0.44f, 0.5f, 0.18f), shader: ModelKit.PropShader);
        return t;
    }

    /// <summary>A vase a child with a weapon breaks (and one without flings): its broken version lives in <see cref="Templates"/>.</summary>
    public GameObject Breakable(string name, Transform parent, Vector3 pos, Color color, float height = 0.6f, string shape = "Vase")
    {
        var v = Object(name, parent, pos);
        v.layer = Layers.Liftable;
        float w = shape == "Vase" ? 0.36f : 0.55f;
        var look = Tag(v, new Vector3(w, 1f, w), 3, shape == "Vase" ? 1.0f : 1.2f).transform;
        var c = v.AddComponent<BoxCollider>();
        c.center = new Vector3(0f, height / 2f, 0f);
        c.size = new Vector3(w, height, w);
        if (shape == "Vase")
        {
            ModelKit.Part("Pot", look, "Sphere", color, new Vector3(0f, height * 0.38f, 0f), new Vector3(w, height * 0.75f, w), shader: ModelKit.PropShader);
            ModelKit.Part("Neck", look, "Cylinder", Palette.Shade(color, 0.85f), new Vector3(0f, height * 0.85f, 0f), new Vector3(w * 0.45f, height * 0.3f, w * 0.45f), shader: ModelKit.PropShader);
            ModelKit.Part("Flower", look, "Sphere", Palette.Candy, new Vector3(0f, height + 0.05f, 0f), new Vector3(0.14f, 0.12f, 0.14f), shader: ModelKit.PropShader);
        }
        else
        {
            ModelKit.Part("Crate", look, "Cube", color, new Vector3(0f, height / 2f, 0f), new Vector3(w, height, w), shader: ModelKit.PropShader);
            foreach (var y in new[] { 0.15f, 0.85f })
                ModelKit.Part("Slat", look, "Cube", Palette.Shade(color, 0.75f), new Vector3(0f, height * y, 0f), new Vector3(w * 1.03f, 0.05f, w * 1.03f), shader: ModelKit.PropShader);
        }
        var broken = Broken(name + "_Broken", color, w, height);
        Named(v, "CanBreakObject", new Dictionary<string, object?> { ["breakObjects"] = broken.GetComponent<BreakObjects>() });
        return v;
    }

    GameObject Broken(string name, Color color, float w, float h)
    {
        var b = Object(name, Templates);
        b.AddComponent<BreakObjects>();
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            var piece = Object("Piece" + i, b.transform, new Vector3(MathF.Cos(a) * w * 0.3f, h * (0.2f + 0.1f * (i % 3)), MathF.Sin(a) * w * 0.3f), new Vector3(0f, i * 60f, 20f * (i % 2)));
            ModelKit.Part("Shard", piece.transform, "Cube", Palette.Shade(color, 0.8f + 0.05f * i), Vector3.Zero, new Vector3(w * 0.4f, h * 0.25f, 0.05f), shader: ModelKit.PropShader);
            piece.AddComponent<BoxCollider>().size = new Vector3(w * 0.4f, h * 0.25f, 0.05f);
            piece.AddComponent<Rigidbody>().mass = 0.2f;
        }
        return b;
    }
}
