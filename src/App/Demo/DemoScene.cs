/*
 * Registers and builds a showcase scene entirely in code. Build sets the x-ray colour and the main
 * camera, calls BuildRoom for floor, walls, table and crates, then adds the characters, moving
 * props, sparkles and a second camera that draws into a named texture. ExtraContent runs last,
 * once all of that exists. The public positions and colours are used by the build itself, so
 * changing one moves or recolours the real object.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.App.Demo;

/// <summary>
/// The renderer showcase: a lit room seen by the game's camera slant, a half-transparent wall with
/// a character behind it, a character hidden behind an opaque wall (drawn as an x-ray silhouette),
/// the player's child with a label and bar, a flung box, a donut with sparkles and a highlighted table.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    /// <summary>More content for the demo (the UI half); called at the end of the build.</summary>
    public static Action<Scene>? ExtraContent;

    /// <summary>Where things stand, for the window test.</summary>
    public static readonly Vector3 SeenThroughGlass = new(-1.2f, 0f, -0.9f);
    /// <summary>
    /// The main camera sits at y 5.5, z 3.6. Its line of sight over the wall's far top edge (y 2.4,
    /// z -0.45) is still about 1.75 high at z -1.3, above the character's head top at 0.82 + 0.22 =
    /// 1.04, so the wall covers the whole figure.
    /// </summary>
    public static readonly Vector3 HiddenBehindWall = new(1.2f, 0f, -1.3f);
    public static readonly Vector3 PlayerPosition = new(0f, 0f, 1.3f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, 0.2f);
    /// <summary>
    /// Both walls are 2 wide, centred at x -1.35 and 1.35, and must stay between the camera and the
    /// character at the same side.
    /// </summary>
    public const float GlassZ = -0.2f, WallZ = -0.35f;

    public static readonly Color GlassColor = new(0.55f, 0.8f, 1f, 0.45f);
    public static readonly Color WallColor = new(0.98f, 0.72f, 0.78f, 1f);
    public static readonly Color XRayColor = new(1f, 0.55f, 0.1f, 0.9f);

    /// <summary>
    /// Only hands Build over under the scene's name; no object is created here.
    /// </summary>
    public static void Register() => SceneManager.RegisterScene(Name, Build);

    public static void Build(Scene scene)
    {
        // Set as a global shader value, so one colour serves all renderers that have xray on.
        Shader.SetGlobalColor("_XRayColor", XRayColor);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.backgroundColor = new Color(0.99f, 0.94f, 0.86f);
        // The position follows CameraTarget but the rotation below is fixed, so moving the target
        // shifts the camera without turning it.
        camGo.transform.position = CameraTarget + new Vector3(0f, 5.5f, 3.4f);
        camGo.transform.rotation = Rotation.Euler(55f, 180f, 0f);
        cam.postProcessMaterial = new Material("PostProcess");

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.forward = Light.DefaultDirection;

        BuildRoom();

        DemoCharacter.Create("Through glass", new Color(0.35f, 0.75f, 0.3f), SeenThroughGlass, 0f);
        DemoCharacter.Create("Behind wall", new Color(0.3f, 0.5f, 0.95f), HiddenBehindWall, 0f);
        var player = DemoCharacter.Create("Player", new Color(1f, 0.55f, 0.2f), PlayerPosition, -20f);
        // Goes on the root; its Start searches the children for the skinned body that Create has
        // already attached.
        player.AddComponent<DemoFatness>();
        var label = new GameObject("Label").AddComponent<WorldLabel>();
        label.transform.SetParent(player.transform, false);
        label.offset = new Vector3(0f, 1.45f, 0f);
        label.text = "You";
        label.fill = 0.65f;
        label.textSize = 0.3f;

        // Not static, because DemoFlung rewrites its transform every frame. The position given
        // here becomes the start of the arc.
        var box = Static("Flung box", MeshBuilder.RoundedBox(new Vector3(0.4f, 0.4f, 0.4f), 0.06f, 2), Lit(new Color(1f, 0.85f, 0.35f)), new Vector3(-1.2f, 0.2f, 1.6f), isStatic: false);
        box.GetComponent<MeshRenderer>()!.castBlobShadow = true;
        box.AddComponent<DemoFlung>();

        // Shares the table's x and z. The table top's surface is at 0.72 + 0.04 = 0.76, just under
        // the donut's centre at 0.85, so the two have to be moved together.
        var donut = Static("Donut", MeshBuilder.Torus(0.16f, 0.08f, 24, 12, Color.white), Lit(new Color(1f, 0.55f, 0.75f)), new Vector3(1.3f, 0.85f, 1.0f), isStatic: false);
        donut.transform.rotation = Rotation.Euler(20f, 0f, 0f);
        donut.GetComponent<MeshRenderer>()!.castBlobShadow = true;
        var sparkles = new GameObject("Sparkles").AddComponent<ParticleEffect>();
        // Copies the donut's position once instead of parenting to it, so the donut must be placed
        // first and later moves would not carry the sparkles along.
        sparkles.transform.position = donut.transform.position + new Vector3(0f, 0.1f, 0f);
        sparkles.loop = true;
        sparkles.duration = 0.6f;
        sparkles.count = 24;
        sparkles.size = 0.12f;
        sparkles.speed = 1.8f;
        sparkles.gravity = 3f;
        sparkles.spreadAngle = 50f;
        sparkles.color = new Color(1f, 0.95f, 0.4f, 1f);
        sparkles.endColor = new Color(1f, 0.6f, 0.85f, 0.2f);
        sparkles.Play();

        // A close-up of the player drawn into a named render texture, which the UI shows.
        var closeUp = new GameObject("Close-up Camera").AddComponent<Camera>();
        closeUp.fieldOfView = 40f;
        closeUp.depth = -1f;
        closeUp.backgroundColor = new Color(0.55f, 0.8f, 0.95f);
        // The texture is found by name, so whatever shows it must use the same CloseUpTexture
        // constant.
        closeUp.targetTexture = RenderTexture.GetNamed(CloseUpTexture, 256, 256);
        closeUp.transform.position = PlayerPosition + new Vector3(0f, 1.3f, -2.2f);
        // Aims from the current position, so it has to come after the position is set. Both use
        // the PlayerPosition constant and do not track the player object.
        closeUp.transform.LookAt(PlayerPosition + new Vector3(0f, 0.5f, 0f));

        // The hook must be assigned before Build runs; when it is null the scene is simply built
        // without it.
        ExtraContent?.Invoke(scene);
    }

    /// <summary>Name of the render texture the close-up camera draws into.</summary>
    public const string CloseUpTexture = "DemoCloseUp";

    static void BuildRoom()
    {
        var floorTex = Checker(new Color(0.96f, 0.84f, 0.66f), new Color(0.9f, 0.74f, 0.55f));
        var floorMat = Lit(Color.white);
        floorMat.SetTexture("_MainTex", floorTex);
        var floor = MeshBuilder.Plane(10f, 12f, 1);
        // Repeats the texture 5 by 6 times over the 10 by 12 floor, so a repeat covers 2 units and
        // each checker square 1 unit.
        for (int i = 0; i < floor.uv.Length; i++) floor.uv[i] *= new Vector2(5f, 6f);
        Static("Floor", floor, floorMat, new Vector3(0f, 0f, 0f));

        var pink = Wall(WallColor);
        var mint = Wall(new Color(0.68f, 0.92f, 0.82f));
        var lilac = Wall(new Color(0.8f, 0.74f, 0.98f));
        Static("Back wall", MeshBuilder.Box(new Vector3(6f, 2.4f, 0.2f)), mint, new Vector3(0f, 1.2f, -3.2f));
        // The names go with the camera's view, which is turned 180 degrees about y, so the left
        // wall has the positive x.
        Static("Left wall", MeshBuilder.Box(new Vector3(0.2f, 2.4f, 6f)), lilac, new Vector3(2.6f, 1.2f, -0.2f));
        Static("Right wall", MeshBuilder.Box(new Vector3(0.2f, 2.4f, 6f)), lilac, new Vector3(-2.6f, 1.2f, -0.2f));
        // Opaque wall that hides one character; the other one stands behind glass.
        Static("Hiding wall", MeshBuilder.Box(new Vector3(2.0f, 2.4f, 0.2f)), pink, new Vector3(1.35f, 1.2f, WallZ));
        // Uses the same shader as the solid walls; the alpha of 0.45 in GlassColor is what sets it
        // apart.
        var glass = Wall(GlassColor);
        Static("Faded wall", MeshBuilder.Box(new Vector3(2.0f, 2.4f, 0.2f)), glass, new Vector3(-1.35f, 1.2f, GlassZ));

        // A table with a soft outline highlight.
        var wood = Lit(new Color(0.78f, 0.55f, 0.35f));
        var table = new GameObject("Table");
        table.transform.position = new Vector3(1.3f, 0f, 1.0f);
        Part(table, "Top", MeshBuilder.RoundedBox(new Vector3(0.9f, 0.08f, 0.7f), 0.03f, 2), wood, new Vector3(0f, 0.72f, 0f));
        foreach (var (x, z) in new[] { (-0.38f, -0.28f), (0.38f, -0.28f), (-0.38f, 0.28f), (0.38f, 0.28f) })
            Part(table, "Leg", MeshBuilder.Cylinder(0.04f, 0.7f, 10), wood, new Vector3(x, 0.35f, z));
        table.AddComponent<Highlighter>().ConstantOn(new Color(1f, 1f, 1f, 0.95f));

        // A row of crates along the back wall.
        var crate = MeshBuilder.Box(new Vector3(0.5f, 0.5f, 0.5f));
        var crateMat = Lit(new Color(0.55f, 0.8f, 0.95f));
        // Crates stand at x -2, -1, 0, 1 and 2. Half their height, 0.25, puts them on the floor,
        // and their backs at z -3.05 stay 0.05 clear of the wall's face at -3.1.
        for (int i = 0; i < 5; i++) Static("Crate", crate, crateMat, new Vector3(-2f + i * 1f, 0.25f, -2.8f));
    }

    /// <summary>
    /// Each call makes a new material, so recolouring one result leaves others alone; objects share
    /// a colour only when given the same instance.
    /// </summary>
    internal static Material Lit(Color c)
    {
        var m = new Material(Shader.Find("Standard")!);
        m.SetColor("_Color", c);
        return m;
    }

    /// <summary>
    /// This shader takes its colour as _MainColor, not the _Color that Lit sets, so the two helpers
    /// are not interchangeable.
    /// </summary>
    static Material Wall(Color c)
    {
        var m = new Material(Shader.Find("Wall")!);
        m.SetColor("_MainColor", c);
        return m;
    }

    /// <summary>
    /// Despite the name it also makes moving props, which pass isStatic false. The position is in
    /// world space, as the object gets no parent.
    /// </summary>
    static GameObject Static(string name, Mesh mesh, Material mat, Vector3 pos, bool isStatic = true)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = mat;
        r.isStatic = isStatic;
        return go;
    }

    /// <summary>
    /// Unlike Static, places the mesh relative to its parent, so the table's parts move with the
    /// table.
    /// </summary>
    static void Part(GameObject parent, string name, Mesh mesh, Material mat, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = local;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = mat;
    }

    static Texture2D Checker(Color a, Color b)
    {
        var t = new Texture2D(64, 64) { name = "Checker", filterMode = FilterMode.Point };
        // Integer division by 32 splits each axis into halves 0 and 1, giving a 2 by 2 board:
        // pixel (40, 10) sums to 1 and gets b, (40, 40) sums to 2 and gets a.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                t.SetPixel(x, y, (x / 32 + y / 32) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }
}
