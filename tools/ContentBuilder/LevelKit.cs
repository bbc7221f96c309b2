using System.Numerics;
using System.Reflection;
using Snackhouse.Engine;

namespace Snackhouse.ContentBuilder;

/// <summary>
/// Small kit for building level scenes as live objects: plain objects, components by type name
/// (real ones when the type exists, else kept by name for when it appears), the level's
/// "GameManager" with its "DLight", and rooms (floor and walls, with doorways).
/// </summary>
public sealed class LevelKit
{
    /// <summary>Layer numbers the level data uses; they must match the game's layer table.</summary>
    public static class Layers
    {
        public const int Default = 0;
        public const int Liftable = 1;
        public const int Ground = 8;
        public const int Snack = 9;
        public const int Wall = 10;
    }

    public const float WallHeight = 2.4f;
    public const float WallThickness = 0.15f;
    public const float FloorThickness = 0.1f;
    public const float DoorWidth = 1.6f;

    static readonly Color FloorColor = Color.FromHex("#E8C9A0");
    static readonly Color WallColor = Color.FromHex("#F4D8E4");

    public GameObject Object(string name, Transform? parent = null, Vector3 position = default, Vector3 euler = default, Vector3? scale = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localRotation = Rotation.Euler(euler);
        go.transform.localScale = scale ?? Vector3.One;
        return go;
    }

    /// <summary>
    /// Adds a component by type name. A known type gets the fields set (an unknown field name or a
    /// value that does not fit stops the build); an unknown one is written with the fields as given.
    /// </summary>
    public Component Component(GameObject go, string typeName, IReadOnlyDictionary<string, object?>? fields = null)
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

    static object? Fit(object? v, FieldInfo f, string typeName)
    {
        if (v is null || f.FieldType.IsInstanceOfType(v)) return v;
        if (f.FieldType.IsPrimitive && v is IConvertible) return Convert.ChangeType(v, f.FieldType, System.Globalization.CultureInfo.InvariantCulture);
        if (f.FieldType.IsEnum && v is string s) return Enum.Parse(f.FieldType, s);
        throw new InvalidOperationException($"{typeName}.{f.Name} is a {f.FieldType.Name}, not a {v.GetType().Name}");
    }

    /// <summary>The level's "GameManager" with the scene light "DLight" under it.</summary>
    public GameObject GameManager(IReadOnlyDictionary<string, object?>? fields = null)
    {
        var gm = Object("GameManager");
        Component(gm, "GameManager", fields);
        // Warm light from the upper front left (the camera looks from +z).
        var light = Object("DLight", gm.transform, new Vector3(0f, 6f, 0f), new Vector3(50f, 150f, 0f));
        Component(light, "Light", new Dictionary<string, object?>
        {
            ["type"] = "Directional",
            ["color"] = Color.FromHex("#FFF1DC"),
            ["intensity"] = 1f,
        });
        return gm;
    }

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
        Box("Floor", room.transform, new Vector3((e - w) / 2f, -FloorThickness / 2f, (n - s) / 2f),
            new Vector3(width + e + w, FloorThickness, depth + n + s), Layers.Ground, FloorColor);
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
        if ((doorways & side) == 0)
        {
            Box(name, room.transform, centre, size, Layers.Wall, WallColor);
            return;
        }
        // Two pieces either side of a centred doorway.
        float piece = (length - DoorWidth) / 2f;
        var axis = alongX ? Vector3.UnitX : Vector3.UnitZ;
        var pieceSize = alongX ? size with { X = piece } : size with { Z = piece };
        float offset = DoorWidth / 2f + piece / 2f;
        Box(name + "_A", room.transform, centre - axis * offset, pieceSize, Layers.Wall, WallColor);
        Box(name + "_B", room.transform, centre + axis * offset, pieceSize, Layers.Wall, WallColor);
    }

    /// <summary>A solid box: a unit cube scaled to <paramref name="size"/>, drawn and colliding.</summary>
    public GameObject Box(string name, Transform parent, Vector3 center, Vector3 size, int layer, Color color)
    {
        var go = Object(name, parent, center, scale: size);
        go.layer = layer;
        Component(go, "BoxCollider");
        // Drawing comes with the real level content; the collider is what the game reads.
        return go;
    }
}
