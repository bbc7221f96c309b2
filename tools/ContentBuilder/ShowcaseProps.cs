using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder;

/// <summary>
/// What the prop showcases add to a stage: the parent the kid knocks out ("ModelShow/Parent"), and
/// the snack props standing on the stage ("Weapon/Pepper", "Weapon/Closestool").
/// </summary>
public static class ShowcaseProps
{
    public static void Write(IDictionary<string, byte[]> files, Action<IDictionary<string, byte[]>, string, Func<GameObject>> write)
    {
        write(files, ModelShow.ParentPath, () => Partner());
        write(files, "Weapon/" + EWeapon.Pepper, Pepper);
        write(files, "Weapon/" + EWeapon.Closestool, Toilet);
    }

    // The parent without its play components; its reeling stars stay as the knock-out effect.
    static GameObject Partner()
    {
        var parent = ModelKit.Parent("ParentShow", null);
        foreach (var c in parent.GetComponents<Component>().ToList())
            if (c is not Transform) EngineObject.DestroyImmediate(c);
        var cone = parent.transform.Find("ViewCone");
        if (cone is not null) EngineObject.DestroyImmediate(cone.gameObject);
        parent.transform.Find("Vertigo")?.gameObject.AddComponent<ChangeShader>();
        return parent;
    }

    static GameObject Pepper()
    {
        var p = ModelKit.Node("Pepper", null);
        ModelKit.Part("Body", p.transform, "Capsule", Palette.Chili, new Vector3(0f, 0.12f, 0f), new Vector3(0.14f, 0.2f, 0.14f), new Vector3(0f, 0f, 20f), shader: "Matcap");
        ModelKit.Part("Stem", p.transform, "Cylinder", Palette.Leaf, new Vector3(0.04f, 0.27f, 0f), new Vector3(0.03f, 0.06f, 0.03f), shader: "Matcap");
        return p;
    }

    static GameObject Toilet()
    {
        var t = ModelKit.Node("Closestool", null);
        ModelKit.Part("Bowl", t.transform, "Cylinder", Color.white, new Vector3(0f, 0.2f, 0f), new Vector3(0.45f, 0.2f, 0.5f), shader: "Matcap");
        ModelKit.Part("Seat", t.transform, "Torus", Color.FromHex("#D6E4F0"), new Vector3(0f, 0.41f, 0f), new Vector3(0.46f, 0.3f, 0.5f), shader: "Matcap");
        ModelKit.Part("Tank", t.transform, "Cube", Color.white, new Vector3(0f, 0.55f, -0.28f), new Vector3(0.42f, 0.45f, 0.16f), shader: "Matcap");
        return t;
    }

    /// <summary>The first node of that name under <paramref name="t"/> (depth first), or none.</summary>
    public static Transform? Find(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.name == name) return c;
            if (Find(c, name) is { } deeper) return deeper;
        }
        return null;
    }
}
