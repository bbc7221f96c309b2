using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.ContentBuilder;

/// <summary>The one-off staging of single levels: the opening shot, the game-over cut, the podium figures.</summary>
public static class SetPieces
{
    public const string BubblePicture = "UI/SpeechBubble";

    /// <summary>The bubble over the parent: a picture and its line, under the canvas group the opening shot fades.</summary>
    public static GameObject SpeechBubble(LevelKit kit, Transform parent)
    {
        var bubble = kit.Object("SpeechBubble", parent, new Vector3(0f, 2.35f, 0f));
        bubble.AddComponent<CanvasGroup>();
        var pic = kit.Object("Bubble", bubble.transform);
        var icon = pic.AddComponent<WorldIcon>();
        icon.picture = GameAssets.Get<Texture2D>(BubblePicture);
        icon.size = new Vector2(1.75f, 0.8f);
        var line = kit.Object("Line", bubble.transform, new Vector3(0f, 0.07f, 0f));
        var label = line.AddComponent<WorldLabel>();
        label.text = LocalizationContent.Row(GuideTexts.Speech).en;
        line.AddComponent<LocalizedLabel>().key = GuideTexts.Speech;
        label.textSize = 0.17f;
        label.color = Color.FromHex("#2B2140");
        label.outlineColor = new Color(1f, 1f, 1f, 0f);
        return bubble;
    }

    /// <summary>
    /// The opening shot of level 1 looks at the parent from the front, across the room, before it
    /// turns to the player.
    /// </summary>
    public static void OpeningShot(LevelKit kit)
    {
        var go = kit.Object("LvRule");
        var rule = go.AddComponent<LvRule>();
        var parent = EngineObject.FindObjectOfType<ParentControl>();
        if (parent is null) return;
        rule.shotPosition = parent.transform.position + new Vector3(0f, 4.4f, 5.4f);
        rule.shotEuler = new Vector3(36f, 180f, 0f);
    }

    // Far off to the side of the house: never in view while the level is played.
    static readonly Vector3 StageAt = new(40f, 0f, 0f);

    /// <summary>
    /// Level 25's game-over cut: a feast table where the child sits, round and happy, among empty
    /// plates; after the cut a golden "Yum!" board rises behind. The level's won end runs it.
    /// </summary>
    public static void GameOverStage(LevelKit kit, GameObject sceneGround)
    {
        var go = kit.Object("GameOverAnimation");
        var cut = go.AddComponent<GameOverAnimation>();
        go.AddComponent<GameOverTrigger>();
        var root = kit.Object("Root", go.transform, StageAt);
        var stage = root.transform;
        ModelKit.Part("StageFloor", stage, "Cylinder", Color.FromHex("#FFE08A"), new Vector3(0f, -0.05f, 0f), new Vector3(7f, 0.1f, 7f), shader: ModelKit.PropShader);
        ModelKit.Part("TableTop", stage, "RoundedBox", Color.FromHex("#C98F5A"), new Vector3(0f, 0.72f, 0.9f), new Vector3(2.4f, 0.08f, 1.1f), shader: ModelKit.PropShader);
        ModelKit.Part("TableCloth", stage, "Cube", Color.FromHex("#FF9AA2"), new Vector3(0f, 0.64f, 0.9f), new Vector3(2.36f, 0.12f, 1.06f), shader: ModelKit.PropShader);
        foreach (var x in new[] { -1.05f, 1.05f })
            ModelKit.Part("TableLeg", stage, "Cylinder", Color.FromHex("#B5764A"), new Vector3(x, 0.3f, 0.9f), new Vector3(0.08f, 0.6f, 0.08f), shader: ModelKit.PropShader);
        for (int i = 0; i < 4; i++)
        {
            float x = -0.85f + i * 0.57f;
            ModelKit.Part("Plate", stage, "Cylinder", Color.white, new Vector3(x, 0.78f, 0.95f), new Vector3(0.4f, 0.03f, 0.4f), shader: ModelKit.PropShader);
            ModelKit.Part("Crumbs", stage, "Sphere", Color.FromHex("#E8A25C"), new Vector3(x + 0.06f, 0.8f, 0.95f), new Vector3(0.08f, 0.03f, 0.06f), shader: ModelKit.PropShader);
        }
        var child = Figure(ModelKit.Child("FeastChild", Skins.Children[2], stage, "Child2Control"));
        // Up on a stool behind the table, so the full belly shows over the plates.
        ModelKit.Part("Stool", stage, "Cylinder", Color.FromHex("#B5764A"), new Vector3(0f, 0.2f, 1.9f), new Vector3(0.5f, 0.4f, 0.5f), shader: ModelKit.PropShader);
        child.transform.localPosition = new Vector3(0f, 0.4f, 1.9f);
        child.transform.localRotation = Rotation.Euler(0f, 180f, 0f);
        var fat = child.GetComponentInChildren<SkinnedMeshRenderer>(true);
        fat?.SetBlendShapeWeight(0, 100f);
        // The board behind the table, shown 2.1 s after the cut.
        var quad = kit.Object("Quad", stage, new Vector3(0f, 2.2f, 3.2f));
        ModelKit.Part("Board", quad.transform, "RoundedBox", Palette.Gold, Vector3.Zero, new Vector3(3.2f, 1.1f, 0.1f), shader: ModelKit.PropShader);
        var yumNode = kit.Object("Yum", quad.transform, new Vector3(0f, 0f, -0.1f));
        var yum = yumNode.AddComponent<WorldLabel>();
        yum.text = LocalizationContent.Row(GuideTexts.Yum).en;
        yumNode.AddComponent<LocalizedLabel>().key = GuideTexts.Yum;
        yum.textSize = 0.6f;
        yum.color = Color.white;
        var cam = kit.Object("CutCamera", stage, new Vector3(0f, 3.1f, -3.0f), new Vector3(30f, 0f, 0f));
        root.SetActive(false);
        cut.sceneGround = sceneGround;
        cut.Quad = quad;
        cut.CameraRoot = cam.transform;
    }

    /// <summary>A character's model standing as a figure: no steering, no AI, no physics of its own.</summary>
    public static GameObject Figure(GameObject character)
    {
        foreach (var c in character.GetComponents<Component>().ToList())
            if (c is not Transform && c is not Animator) EngineObject.DestroyImmediate(c);
        foreach (var cone in character.GetComponentsInChildren<ViewCone>(true).ToList()) EngineObject.DestroyImmediate(cone.gameObject);
        // A figure is never hidden behind a wall: no see-through silhouette over the set in front of it.
        foreach (var r in character.GetComponentsInChildren<Renderer>(true))
        {
            r.xray = false;
            var mats = r.sharedMaterials;
            for (int i = 0; i < mats.Length; i++)
                if (mats[i] is { } m && m.name.StartsWith("Mat/" + ModelKit.CharShader + "/", StringComparison.Ordinal))
                    mats[i] = GameAssets.Get<Material>("Mat/Matcap/" + m.name[("Mat/" + ModelKit.CharShader + "/").Length..]) ?? m;
            r.sharedMaterials = mats;
        }
        character.layer = 0;
        return character;
    }

    static readonly Vector3 PodiumAt = new(-40f, 0f, 0f);

    /// <summary>
    /// The kill-race podium, off to the side of the house: two blocks, a figure for each racer in
    /// that racer's look (the player's is swapped for the chosen skin at the end) with a count label
    /// over it, and the camera pose that looks at them.
    /// </summary>
    public static GameEndPodium Podium(LevelKit kit, Transform parent, Transform player, Transform? rival)
    {
        var pod = kit.Object("GameEndPodium", parent, PodiumAt);
        var podium = pod.AddComponent<GameEndPodium>();
        ModelKit.Part("PodiumFloor", pod.transform, "Cylinder", Color.FromHex("#AFCBFF"), new Vector3(0f, -0.05f, 0f), new Vector3(6f, 0.1f, 6f), shader: ModelKit.PropShader);
        var one = kit.Object("One", pod.transform, new Vector3(-0.6f, 0.4f, 0f));
        ModelKit.Part("Step1", one.transform, "RoundedBox", Palette.Gold, new Vector3(0f, -0.2f, 0f), new Vector3(1f, 0.4f, 1f), shader: ModelKit.PropShader);
        var two = kit.Object("Two", pod.transform, new Vector3(0.6f, 0.25f, 0f));
        ModelKit.Part("Step2", two.transform, "RoundedBox", Palette.Steel, new Vector3(0f, -0.125f, 0f), new Vector3(1f, 0.25f, 1f), shader: ModelKit.PropShader);
        podium.one = one.transform;
        podium.two = two.transform;
        podium.cameraRoot = kit.Object("PodiumCamera", pod.transform, new Vector3(0f, 2.3f, 4.2f), new Vector3(16f, 180f, 0f)).transform;
        var mine = RacerFigure(kit, pod.transform, "PlayerFigure", player, new Vector3(-2.2f, 0f, 0f), out var mineText);
        podium.player = mine.transform;
        podium.PlayerText = mineText;
        if (rival is not null)
        {
            var theirs = RacerFigure(kit, pod.transform, "RivalFigure", rival, new Vector3(2.2f, 0f, 0f), out var theirText);
            podium.ai = theirs.transform;
            podium.AIText = theirText;
        }
        return podium;
    }

    static GameObject RacerFigure(LevelKit kit, Transform parent, string name, Transform racer, Vector3 at, out WorldLabel count)
    {
        // The racer's own look, copied from its model node.
        var figure = Figure(EngineObject.Instantiate(racer.gameObject, parent, false));
        figure.name = name;
        figure.transform.localPosition = at;
        figure.transform.localRotation = Quaternion.Identity;
        foreach (var child in figure.GetComponentsInChildren<Transform>(true).Where(t => t != figure.transform && t.name != "Model" && t.parent == figure.transform).ToList())
            EngineObject.DestroyImmediate(child.gameObject);
        var holder = kit.Object("CountHolder", figure.transform, new Vector3(0f, 2f, 0f));
        count = kit.Object("Count", holder.transform).AddComponent<WorldLabel>();
        count.textSize = 0.42f;
        count.color = Palette.Gold;
        return figure;
    }
}
