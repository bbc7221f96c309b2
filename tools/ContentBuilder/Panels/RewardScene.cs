using System.Numerics;
using System.Text;
using Snackhouse.Engine;
using Snackhouse.Game;
using Snackhouse.Game.MyUI;

namespace Snackhouse.ContentBuilder;

/// <summary>
/// The special scene "GetNewSkin" (skin shop and the reward offers) and what it shows: a showcase
/// stage before a soft backdrop, the camera the panels draw with, the light set-up over the stage,
/// and the two prop exhibits of the new-prop reward.
/// </summary>
public static class RewardScene
{
    public const string SceneName = ConstDefine.specialScene;

    /// <summary>The scene, built like a level: a "GameManager" with "DLight" and the main camera.</summary>
    public static void Build(LevelKit kit)
    {
        var gm = kit.Object("GameManager").AddComponent<GameManager>();
        var light = kit.Object("DLight", gm.transform, new Vector3(0f, 6f, 0f));
        light.transform.forward = Vector3.Normalize(new Vector3(-0.35f, -0.7f, -0.62f));
        var l = light.AddComponent<Light>();
        l.type = LightType.Directional;
        l.color = Color.FromHex("#FFF1DC");
        l.intensity = 1f;

        // The camera looks down a little from +z at the stage: the shop's model stands in the upper
        // third of the screen, above its grid; the offers' models and props nearer the middle.
        var cam = kit.Object("Main Camera", null, new Vector3(0f, 1.6f, 4.6f), new Vector3(14f, 180f, 0f));
        cam.tag = "MainCamera";
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 42f;
        c.backgroundColor = Color.FromHex("#FCE7D6");

        var stage = kit.Object("Stage");
        Part("Floor", stage.transform, "Cylinder", Color.FromHex("#F6D3B6"), new Vector3(0f, -0.05f, -0.5f), new Vector3(9f, 0.1f, 9f));
        Part("Rug", stage.transform, "Cylinder", Color.FromHex("#FF9DB0"), new Vector3(0f, 0.005f, 0f), new Vector3(2.2f, 0.01f, 2.2f));
        Part("RugRim", stage.transform, "Cylinder", Color.FromHex("#FFC93C"), new Vector3(0f, 0.002f, 0f), new Vector3(2.5f, 0.004f, 2.5f));
        // The shop's models stand higher, on the riser in the middle of the rug.
        var riser = kit.Object("Riser", stage.transform);
        Part("Top", riser.transform, "Cylinder", Color.FromHex("#B9F3FF"), new Vector3(0f, 0.25f, 0f), new Vector3(1.3f, 0.5f, 1.3f));
        Part("Band", riser.transform, "Cylinder", Color.FromHex("#7FB3E8"), new Vector3(0f, 0.1f, 0f), new Vector3(1.36f, 0.2f, 1.36f));
        // The snacks stand higher still: a smaller block on the riser, shown with the snack tab.
        var snackRiser = kit.Object("SnackRiser", riser.transform);
        Part("Top", snackRiser.transform, "Cylinder", Color.FromHex("#FFD8E6"), new Vector3(0f, 0.65f, 0f), new Vector3(0.8f, 0.3f, 0.8f));
        Part("Backdrop", stage.transform, "Cube", Color.FromHex("#FDE3EC"), new Vector3(0f, 2f, -3.5f), new Vector3(12f, 6f, 0.2f));
        for (int i = 0; i < 7; i++)
        {
            var col = i % 2 == 0 ? Color.FromHex("#FFD8E6") : Color.FromHex("#E3F4FF");
            Part("Stripe" + i, stage.transform, "Cube", col, new Vector3(-4.5f + i * 1.5f, 2f, -3.38f), new Vector3(0.7f, 6f, 0.05f));
        }
        stage.AddComponent<RewardStage>();
    }

    static void Part(string name, Transform parent, string mesh, Color color, Vector3 pos, Vector3 size)
    {
        var p = ModelKit.Part(name, parent, mesh, color, pos, size, shader: "Standard");
        p.GetComponent<MeshRenderer>()!.isStatic = true;
    }

    /// <summary>The light set-up over the stage and the two prop exhibits, as prefabs.</summary>
    public static void Prefabs(IDictionary<string, byte[]> files)
    {
        Write(files, RewardNames.ShowcaseLight, () =>
        {
            var go = ModelKit.Node(RewardNames.ShowcaseLight, null, new Vector3(0f, 3f, 2f));
            var l = go.AddComponent<Light>();
            l.type = LightType.Point;
            l.color = Color.FromHex("#FFF6E8");
            l.intensity = 0.6f;
            return go;
        });
        Write(files, GetNewPropPanel.HammerTemplate, () => Exhibit("HammerPickup", "HammerTriggerBuff",
            m => ModelKit.Weapon(EWeapon.Hammer, m), new Dictionary<string, object?> { ["LifeTime"] = 8f, ["weaponType"] = "Hammer" }));
        Write(files, GetNewPropPanel.PepperTemplate, () => Exhibit("PepperPickup", "PepperTriggerBuff", m =>
        {
            ModelKit.Part("Chili", m, "Capsule", Palette.Chili, Vector3.Zero, new Vector3(0.5f, 0.35f, 0.5f), new Vector3(0f, 0f, 30f), ModelKit.PropShader);
            ModelKit.Part("Stem", m, "Cylinder", Palette.Leaf, new Vector3(-0.08f, 0.16f, 0f), new Vector3(0.05f, 0.08f, 0.05f), new Vector3(0f, 0f, 30f), ModelKit.PropShader);
        }, new Dictionary<string, object?> { ["LifeTime"] = 8f }));
    }

    // A level pick-up with its ground marker "Circle_white", as the reward scene shows it.
    static GameObject Exhibit(string name, string component, Action<Transform> model, Dictionary<string, object?> fields)
    {
        var go = ModelKit.PickUp(name, null, component, fields, model);
        ModelKit.Part("Circle_white", go.transform, "Cylinder", Color.white, new Vector3(0f, 0.01f, 0f), new Vector3(0.7f, 0.01f, 0.7f), shader: "Unlit");
        return go;
    }

    static void Write(IDictionary<string, byte[]> files, string path, Func<GameObject> make)
    {
        World.Reset();
        ComponentRegistry.Register(typeof(GameAssembly).Assembly);
        GameAssets.Install();
        World.BeginBuild();
        try { files["Resources/" + path + ".json"] = Encoding.UTF8.GetBytes(SceneFile.Write(make())); }
        finally { World.Reset(); }
    }
}
