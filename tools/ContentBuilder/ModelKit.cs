/*
 * Builds characters, food, weapons, particle bursts and pick-ups as trees of nodes. Node makes a
 * bare transform, Part adds a drawn mesh to one and Body a skinned mesh, and the larger builders
 * stack these. A character builder sets up its root first, then a Model child that holds the
 * animator and the named bones, and adds the control component late, because that needs the hand,
 * mouth or effect nodes made before it. The class holds no state of its own; meshes, materials and
 * controllers come from GameAssets.
 */
using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game;
using Anims = Snackhouse.Game.CharacterAnimations;

namespace Snackhouse.ContentBuilder;

/// <summary>
/// Characters, pick-ups, weapons, effects and furniture as small trees of primitive parts. Parts use
/// the resolver's unit meshes ("Mesh/Sphere" ...) scaled by their transform, and colour materials.
/// </summary>
public static class ModelKit
{
    /// <summary>
    /// Default shader of Part, so character pieces get it without asking; weapon pieces must pass
    /// PropShader explicitly.
    /// </summary>
    public const string CharShader = "Matcap_XRay";
    public const string PropShader = "Standard";

    /// <summary>
    /// Scale is nullable because a plain default Vector3 is zero, which would collapse the node;
    /// null becomes one instead. Position and rotation can use default, since zero is neutral for
    /// them. A null parent leaves the node as a root.
    /// </summary>
    public static GameObject Node(string name, Transform? parent, Vector3 pos = default, Vector3 euler = default, Vector3? scale = null)
    {
        var go = new GameObject(name);
        // Parenting comes before the local values, so position, rotation and scale are measured in
        // the parent's space, including the parent's own scale.
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = pos;
        go.transform.localRotation = Rotation.Euler(euler);
        go.transform.localScale = scale ?? Vector3.One;
        return go;
    }

    /// <summary>A drawn part: a unit mesh scaled to <paramref name="size"/>.</summary>
    public static GameObject Part(string name, Transform parent, string mesh, Color color, Vector3 pos, Vector3 size, Vector3 euler = default, string shader = CharShader, bool xray = false)
    {
        // The size becomes the node's own scale, so whatever is hung under a part is stretched
        // with it; offsets and sizes of such children are fractions of the part, not metres.
        var go = Node(name, parent, pos, euler, size);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = GameAssets.Mesh(mesh);
        r.sharedMaterial = GameAssets.Mat(shader, color);
        r.xray = xray;
        return go;
    }

    /// <summary>The body with the fatness blend shape (the character's skinned mesh).</summary>
    static SkinnedMeshRenderer Body(string name, Transform parent, string mesh, Material mat, Vector3 pos, Vector3 size, Vector3 euler = default)
    {
        var go = Node(name, parent, pos, euler, size);
        var r = go.AddComponent<SkinnedMeshRenderer>();
        // The blend-shape version of a mesh is found by suffix: "Sphere" asks for "SphereFat". A
        // mesh name passed to Body therefore needs a matching "Fat" mesh.
        r.sharedMesh = GameAssets.Mesh(mesh + "Fat");
        r.sharedMaterial = mat;
        r.xray = true;
        r.castBlobShadow = true;
        return r;
    }

    /// <summary>
    /// Sizes and sideways offsets scale with r, z is how far forward the features sit, and eyeY
    /// shifts the whole face up or down. The head passed in should have unit scale, or these
    /// distances are stretched.
    /// </summary>
    static void Face(Transform head, float r, float z, Color mouth, float eyeY = 0f)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            // For the child's r = 0.2 and side = 1, the eye is centred at x 0.076, y 0.02 and
            // measures 0.084 by 0.1 by 0.04.
            var eye = Part(side < 0 ? "Eye_L" : "Eye_R", head, "Sphere", Color.white, new Vector3(side * r * 0.38f, eyeY + r * 0.1f, z), new Vector3(r * 0.42f, r * 0.5f, r * 0.2f), xray: true);
            // Pupil and Shine are children of the scaled eye, so their numbers are fractions of
            // it: 0.55 of an eye 0.084 wide gives a pupil about 0.046 wide.
            Part("Pupil", eye.transform, "Sphere", Palette.Ink, new Vector3(0f, -0.05f, 0.35f), new Vector3(0.55f, 0.55f, 0.5f), xray: true);
            Part("Shine", eye.transform, "Sphere", Color.white, new Vector3(0.12f, 0.12f, 0.6f), new Vector3(0.18f, 0.18f, 0.2f), xray: true);
            // The cheeks are set back to 92% of the depth, as the head curves away towards the
            // sides: a z of 0.19 becomes about 0.175.
            Part("Cheek", head, "Sphere", Palette.Blush, new Vector3(side * r * 0.62f, eyeY - r * 0.25f, z * 0.92f), new Vector3(r * 0.28f, r * 0.16f, r * 0.1f), xray: true);
        }
        Part("Mouth", head, "Sphere", mouth, new Vector3(0f, eyeY - r * 0.38f, z), new Vector3(r * 0.36f, r * 0.16f, r * 0.12f), xray: true);
    }

    /// <summary>
    /// Makes three empty anchor points under "EmojiPos": two at the given height, 0.35 to either
    /// side, and a middle one 0.2 higher. The height is measured from the character's root, so
    /// callers pass a value above the head.
    /// </summary>
    static void Emoji(Transform root, float height)
    {
        var e = Node("EmojiPos", root);
        Node("P0", e.transform, new Vector3(-0.35f, height, 0f));
        Node("P1", e.transform, new Vector3(0.35f, height, 0f));
        Node("P2", e.transform, new Vector3(0f, height + 0.2f, 0.05f));
    }

    /// <summary>
    /// The type picks one of the NavMeshBuildSettings agent kinds, so it has to suit the radius and
    /// height passed with it. Acceleration and stopping distance are the same for all four
    /// character builders.
    /// </summary>
    static NavMeshAgent Agent(GameObject go, int type, float radius, float height, float speed)
    {
        var a = go.AddComponent<NavMeshAgent>();
        a.agentTypeID = type; a.radius = radius; a.height = height; a.speed = speed;
        a.acceleration = 40f; a.stoppingDistance = 0.05f;
        return a;
    }

    /// <summary>
    /// The animator goes on the Model node, above the bones, while movement and control components
    /// sit on the root. The kind is the last part of the asset key: "Child" loads "Anim/Child".
    /// </summary>
    static Animator Animate(GameObject model, string kind)
    {
        var an = model.AddComponent<Animator>();
        an.controller = GameAssets.Get<AnimatorController>("Anim/" + kind);
        return an;
    }

    /// <summary>
    /// The capsule's centre is raised by half its height so that it stands on the root's origin:
    /// for the parent's 1.8 m the centre is at 0.9. The rigidbody is kinematic, so forces and
    /// collisions do not push the character away from where its movement puts it.
    /// </summary>
    static void Collider(GameObject go, float radius, float height)
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = radius; c.height = height; c.center = new Vector3(0f, height / 2f, 0f);
        go.AddComponent<Rigidbody>().isKinematic = true;
    }

    // ---- the child ------------------------------------------------------------------------------

    /// <summary>A child character (about 1.0 m): <paramref name="kind"/> is "ChildControl" or "Child2Control".</summary>
    public static GameObject Child(string name, ChildLook look, Transform? parent, string kind = "ChildControl")
    {
        var root = Node(name, parent);
        root.layer = Layers.Character;
        Agent(root, NavMeshBuildSettings.Child, 0.25f, 1.0f, 3.5f);
        Collider(root, 0.25f, 1.0f);
        root.AddComponent<MovementComponent>();
        LevelKit.Named(root, "BuffableEntity");
        var model = Node("Model", root.transform);
        Animate(model, "Child");
        // With k = 1 the head bone ends up 0.58 above the root (0.3 pelvis + 0.2 spine + 0.08),
        // and the face sphere 0.2 higher still, at 0.78.
        var hand = Rig(model.transform, look.shirt, look.pants, look.skin, 1f, out var head, out var body);
        body.sharedMaterial = GameAssets.Mat(CharShader, look.shirt);
        // Head: 40% of the height, with hair, face and the look's extras.
        Part("Face", head, "Sphere", look.skin, new Vector3(0f, 0.2f, 0f), new Vector3(0.44f, 0.42f, 0.4f), xray: true);
        Hair(head, look);
        // The face hangs on an unscaled node at the head sphere's centre rather than on the sphere
        // itself, whose scale would distort the features.
        Face(Node("FaceFront", head, new Vector3(0f, 0.2f, 0f)).transform, 0.2f, 0.19f, Palette.Mouth);
        // The rings must line up with the eyes made by Face: x 0.076 is 0.2 * 0.38, and y 0.22 is
        // the 0.2 of FaceFront plus the eye's 0.02. Changing the r passed to Face means changing
        // these too.
        if (look.glasses)
            foreach (var s in new[] { -1f, 1f })
                Part("Glass", head, "Torus", Palette.Ink, new Vector3(s * 0.076f, 0.22f, 0.205f), new Vector3(0.2f, 0.2f, 0.2f), new Vector3(90f, 0f, 0f), xray: true);
        var mouth = Node("MouthPosition", head, new Vector3(0f, 0.13f, 0.22f));
        // The "Root" node under the hand bone is what the control receives as rightHandRoot, so a
        // held item follows the animated hand.
        var handRoot = Node("Root", hand);
        var hammer = Hammer(handRoot.transform);
        // The hammer is built into the hand but kept inactive, so a child starts out with nothing
        // visible in it.
        hammer.SetActive(false);
        Emoji(root.transform, 1.25f);

        BaseControl ctrl;
        // An unknown kind falls through to ChildControl without an error. MouthPosition is set
        // through the concrete type, and the shared rightHandRoot afterwards through BaseControl.
        if (kind == "Child2Control")
        {
            var c2 = root.AddComponent<Child2Control>();
            c2.MouthPosition = mouth.transform;
            ctrl = c2;
        }
        else
        {
            var c = root.AddComponent<ChildControl>();
            c.MouthPosition = mouth.transform;
            ctrl = c;
        }
        ctrl.rightHandRoot = handRoot.transform;
        return root;
    }

    /// <summary>Pelvis, legs, body, arms and head bones for a two-legged character; gives the right hand.</summary>
    static Transform Rig(Transform model, Color top, Color legs, Color skin, float k, out Transform head, out SkinnedMeshRenderer body)
    {
        // The factor k multiplies offsets and part sizes, while the bones keep unit scale. Pieces
        // the caller adds under head or hand are thus in plain metres and must be sized for the
        // character by the caller.
        var pelvis = Node(Anims.Pelvis, model, new Vector3(0f, 0.3f * k, 0f));
        foreach (var s in new[] { -1f, 1f })
        {
            var thigh = Node(s < 0 ? Anims.LLeg : Anims.RLeg, pelvis.transform, new Vector3(s * 0.09f * k, 0.02f * k, 0f));
            Part("Leg", thigh.transform, "Capsule", legs, new Vector3(0f, -0.13f * k, 0f), new Vector3(0.46f * k, 0.3f * k, 0.46f * k), xray: true);
            // Pelvis 0.3, thigh 0.02 and shoe -0.27 add up to 0.05 * k above the ground: 0.05 for
            // the child and 0.09 for the parent.
            Part("Shoe", thigh.transform, "Sphere", Palette.Shoe, new Vector3(0f, -0.27f * k, 0.04f * k), new Vector3(0.13f * k, 0.08f * k, 0.19f * k), xray: true);
        }
        body = Body("Body", pelvis.transform, "Sphere", GameAssets.Mat(CharShader, top), new Vector3(0f, 0.12f * k, 0f), new Vector3(0.4f * k, 0.4f * k, 0.34f * k));
        var spine = Node(Anims.Spine, pelvis.transform, new Vector3(0f, 0.2f * k, 0f));
        // The spine is a starting value that satisfies the compiler; the loop's s = 1 pass
        // replaces it with the right-hand bone. The left arm gets no hand bone.
        Transform hand = spine.transform;
        foreach (var s in new[] { -1f, 1f })
        {
            // The pivot is at the shoulder and the arm's parts hang below it, so turning this node
            // swings the whole arm. The sign of s mirrors the 12 degree tilt between the sides.
            var arm = Node(s < 0 ? Anims.LArm : Anims.RArm, spine.transform, new Vector3(s * 0.19f * k, 0.02f * k, 0f), new Vector3(0f, 0f, -s * 12f));
            Part("Arm", arm.transform, "Capsule", top, new Vector3(0f, -0.1f * k, 0f), new Vector3(0.36f * k, 0.24f * k, 0.36f * k), xray: true);
            Part("Fist", arm.transform, "Sphere", skin, new Vector3(0f, -0.23f * k, 0f), new Vector3(0.09f * k, 0.09f * k, 0.09f * k), xray: true);
            if (s > 0) hand = Node(Anims.RHand, arm.transform, new Vector3(0f, -0.25f * k, 0.03f * k)).transform;
        }
        head = Node(Anims.Head, spine.transform, new Vector3(0f, 0.08f * k, 0f)).transform;
        return hand;
    }

    /// <summary>
    /// Style and hat are chosen independently, so a bun and a cap can appear together. A style
    /// without a case leaves just the basic hair cap, and a hat without one adds nothing.
    /// </summary>
    static void Hair(Transform head, ChildLook look)
    {
        Part("Hair", head, "Hemisphere", look.hair, new Vector3(0f, 0.24f, -0.02f), new Vector3(0.47f, 0.4f, 0.45f), xray: true);
        switch (look.style)
        {
            case HairStyle.Pigtails:
                foreach (var s in new[] { -1f, 1f })
                    Part("Pigtail", head, "Sphere", look.hair, new Vector3(s * 0.23f, 0.24f, -0.06f), new Vector3(0.14f, 0.17f, 0.14f), xray: true);
                break;
            case HairStyle.Bun:
                Part("Bun", head, "Sphere", look.hair, new Vector3(0f, 0.45f, -0.06f), new Vector3(0.16f, 0.14f, 0.16f), xray: true);
                break;
            case HairStyle.Spiky:
                // Four cones fan out evenly: x runs -0.12, -0.04, 0.04, 0.12 while the roll runs
                // 18, 6, -6, -18 degrees.
                for (int i = 0; i < 4; i++)
                    Part("Spike", head, "Cone", look.hair, new Vector3(-0.12f + i * 0.08f, 0.36f, 0f), new Vector3(0.09f, 0.14f, 0.09f), new Vector3(-15f, 0f, 18f - i * 12f), xray: true);
                break;
        }
        switch (look.hat)
        {
            case Hat.Cap:
                Part("Cap", head, "Hemisphere", look.hatColor, new Vector3(0f, 0.29f, -0.01f), new Vector3(0.46f, 0.34f, 0.46f), xray: true);
                Part("Peak", head, "Cylinder", look.hatColor, new Vector3(0f, 0.31f, 0.2f), new Vector3(0.3f, 0.02f, 0.18f), xray: true);
                break;
            case Hat.Beanie:
                Part("Beanie", head, "Hemisphere", look.hatColor, new Vector3(0f, 0.3f, -0.02f), new Vector3(0.48f, 0.42f, 0.47f), xray: true);
                Part("Pompom", head, "Sphere", Color.white, new Vector3(0f, 0.5f, -0.02f), new Vector3(0.1f, 0.1f, 0.1f), xray: true);
                break;
            case Hat.Crown:
                // The crown is gold whatever the look's hatColor says, unlike the cap and beanie.
                Part("Crown", head, "Cylinder", Palette.Gold, new Vector3(0f, 0.43f, 0f), new Vector3(0.22f, 0.09f, 0.22f), xray: true);
                break;
        }
    }

    // ---- the animal eater -----------------------------------------------------------------------

    /// <summary>A four-legged animal eater (about 0.7 m): a puppy.</summary>
    public static GameObject Animal(string name, Transform? parent, bool canCut, Color fur)
    {
        var root = Node(name, parent);
        root.layer = Layers.Character;
        Agent(root, NavMeshBuildSettings.Animal, 0.3f, 0.7f, 3.5f);
        Collider(root, 0.3f, 0.7f);
        root.AddComponent<MovementComponent>();
        var model = Node("Model", root.transform);
        Animate(model, "Animal");
        var pelvis = Node(Anims.Pelvis, model.transform, new Vector3(0f, 0.28f, 0f));
        // Turning the capsule 90 degrees about X lays it along Z, so the 0.62 on its Y axis
        // becomes the length of the trunk.
        var body = Body("Body", pelvis.transform, "Capsule", GameAssets.Mat(CharShader, fur), new Vector3(0f, 0.06f, -0.02f), new Vector3(1.3f, 0.62f, 1.3f), new Vector3(90f, 0f, 0f));
        _ = body;
        // The four legs reuse the bone names of a two-legged character: the leg bones are the hind
        // legs (z -0.17) and the arm bones the front legs (z 0.15).
        foreach (var (bone, x, z) in new[] { (Anims.LLeg, -0.11f, -0.17f), (Anims.RLeg, 0.11f, -0.17f), (Anims.LArm, -0.11f, 0.15f), (Anims.RArm, 0.11f, 0.15f) })
        {
            var leg = Node(bone, pelvis.transform, new Vector3(x, 0f, z));
            Part("Leg", leg.transform, "Capsule", fur, new Vector3(0f, -0.13f, 0f), new Vector3(0.4f, 0.28f, 0.4f), xray: true);
            Part("Paw", leg.transform, "Sphere", Color.white, new Vector3(0f, -0.26f, 0.02f), new Vector3(0.1f, 0.06f, 0.12f), xray: true);
        }
        Part("Tail", pelvis.transform, "Capsule", fur, new Vector3(0f, 0.14f, -0.3f), new Vector3(0.2f, 0.22f, 0.2f), new Vector3(-40f, 0f, 0f), xray: true);
        var spine = Node(Anims.Spine, pelvis.transform, new Vector3(0f, 0.08f, 0.2f));
        var head = Node(Anims.Head, spine.transform, new Vector3(0f, 0.12f, 0.08f)).transform;
        Part("Skull", head, "Sphere", fur, new Vector3(0f, 0.08f, 0f), new Vector3(0.34f, 0.3f, 0.3f), xray: true);
        Part("Snout", head, "Sphere", Palette.Cream, new Vector3(0f, 0.02f, 0.15f), new Vector3(0.16f, 0.12f, 0.14f), xray: true);
        Part("Nose", head, "Sphere", Palette.Ink, new Vector3(0f, 0.05f, 0.22f), new Vector3(0.06f, 0.045f, 0.04f), xray: true);
        foreach (var s in new[] { -1f, 1f })
            Part("Ear", head, "Sphere", Palette.Shade(fur, 0.7f), new Vector3(s * 0.16f, 0.12f, -0.02f), new Vector3(0.08f, 0.2f, 0.12f), new Vector3(0f, 0f, s * 25f), xray: true);
        Face(Node("FaceFront", head, new Vector3(0f, 0.12f, 0f)).transform, 0.15f, 0.135f, Palette.Mouth, 0.02f);
        // The right-hand bone sits at the snout instead of on a limb, so whatever is attached to
        // rightHandRoot is carried at the mouth and moves with the head.
        var hand = Node(Anims.RHand, head, new Vector3(0f, 0.0f, 0.22f));
        var handRoot = Node("Root", hand.transform);
        var mouth = Node("MouthPosition", head, new Vector3(0f, 0.04f, 0.24f));
        Emoji(root.transform, 0.95f);
        var a = root.AddComponent<AnimalControl>();
        a.canCut = canCut;
        a.MouthPosition = mouth.transform;
        a.rightHandRoot = handRoot.transform;
        return root;
    }

    // ---- the parent -----------------------------------------------------------------------------

    /// <summary>The parent (1.8 m) with its view cone, hand point and dizzy stars.</summary>
    public static GameObject Parent(string name, Transform? parent)
    {
        var root = Node(name, parent);
        root.layer = Layers.Parent;
        Agent(root, NavMeshBuildSettings.Parent, 0.3f, 1.8f, 1.5f);
        Collider(root, 0.3f, 1.8f);
        var model = Node("Model", root.transform);
        Animate(model, "Parent");
        // Bones come out 1.8 times as far apart as the child's, which puts the head bone at about
        // 1.04. The body keeps the apron material Rig gave it, so that result is discarded.
        var hand = Rig(model.transform, Palette.Apron, Palette.Trousers, Palette.SkinB, 1.8f, out var head, out _);
        // These sizes are not multiplied by 1.8. The face centre lies at about 1.34, and the bun,
        // 0.66 above the head bone, brings the figure to roughly 1.8.
        Part("Face", head, "Sphere", Palette.SkinB, new Vector3(0f, 0.3f, 0f), new Vector3(0.55f, 0.6f, 0.52f), xray: true);
        Part("Hair", head, "Hemisphere", Palette.HairBrown, new Vector3(0f, 0.36f, -0.03f), new Vector3(0.6f, 0.5f, 0.58f), xray: true);
        Part("Bun", head, "Sphere", Palette.HairBrown, new Vector3(0f, 0.66f, -0.1f), new Vector3(0.22f, 0.2f, 0.22f), xray: true);
        Face(Node("FaceFront", head, new Vector3(0f, 0.3f, 0f)).transform, 0.25f, 0.25f, Palette.Mouth);
        foreach (var s in new[] { -1f, 1f })
            Part("Brow", head, "Cube", Palette.HairBrown, new Vector3(s * 0.1f, 0.42f, 0.255f), new Vector3(0.12f, 0.025f, 0.02f), new Vector3(0f, 0f, s * 14f), xray: true);
        var handRoot = Node("Root", hand);
        // The cone is a child of the root at 1.5 m, not of the head bone, so it turns with the
        // parent's body and not with head animation.
        var cone = Node("ViewCone", root.transform, new Vector3(0f, 1.5f, 0f));
        var vc = cone.AddComponent<ViewCone>();
        vc.viewRadius = 5f; vc.viewAngle = 90f; vc.peripheralRadius = 1.2f;
        // A mask has one bit per layer, and shifts bind tighter than the OR: layers 8 and 9, for
        // example, would give 256 | 512 = 768. Snacks and characters are targets here, while walls
        // are the obstacles.
        vc.targetMask = new LayerMask(1 << Layers.Snack | 1 << Layers.Character);
        vc.obstacleMask = new LayerMask(1 << Layers.Wall);
        var stars = Node("Vertigo", root.transform, new Vector3(0f, 1.95f, 0f));
        var fx = stars.AddComponent<ParticleEffect>();
        fx.loop = true; fx.playOnAwake = true; fx.duration = 0.5f; fx.count = 10; fx.speed = 0.8f; fx.gravity = 0f; fx.size = 0.12f;
        fx.spreadAngle = 90f; fx.color = Palette.Gold; fx.endColor = Palette.Gold.WithAlpha(0f);
        // The stars loop and play on awake, so the node stays inactive until needed; the control
        // gets the node itself through vertigoEffect and can switch it as a whole.
        stars.SetActive(false);
        var p = root.AddComponent<ParentControl>();
        p.rightHandRoot = handRoot.transform;
        p.vertigoEffect = stars;
        return root;
    }

    // ---- snacks ---------------------------------------------------------------------------------

    /// <summary>A living snack (0.45–0.6 m) with "Model" and "PepperEffect" as its first two children.</summary>
    public static GameObject Snack(string name, SnackLook look, Transform? parent, bool beEatEnabled = false)
    {
        var root = Node(name, parent);
        root.layer = Layers.Snack;
        Agent(root, NavMeshBuildSettings.Snack, 0.2f, 0.55f, 3.5f);
        root.AddComponent<MovementComponent>();
        LevelKit.Named(root, "BuffableEntity");
        // Child order matters here: Model has to be created before PepperEffect, and both before
        // the emoji anchors, to stay the first two children of the root.
        var model = Node("Model", root.transform);
        Animate(model, "Snack");
        var pelvis = Node(Anims.Pelvis, model.transform, new Vector3(0f, 0.1f, 0f));
        foreach (var s in new[] { -1f, 1f })
        {
            var leg = Node(s < 0 ? Anims.LLeg : Anims.RLeg, pelvis.transform, new Vector3(s * 0.08f, 0f, 0f));
            Part("Foot", leg.transform, "Sphere", Palette.Shoe, new Vector3(0f, -0.06f, 0.02f), new Vector3(0.09f, 0.07f, 0.12f), xray: true);
        }
        var spine = Node(Anims.Spine, pelvis.transform, new Vector3(0f, 0.02f, 0f));
        var parts = new List<GameObject>();
        Transform? handRoot = null;
        // This must run before the arms and head are placed, because faceY and the returned depth
        // differ per food and position them. A donut gives 0.3 and 0.09, which puts its arms at
        // 0.25.
        float faceZ = FoodBody(spine.transform, look, parts, out float faceY);
        foreach (var s in new[] { -1f, 1f })
        {
            var arm = Node(s < 0 ? Anims.LArm : Anims.RArm, spine.transform, new Vector3(s * 0.22f, faceY - 0.05f, 0f), new Vector3(0f, 0f, -s * 30f));
            Part("Hand", arm.transform, "Sphere", Color.white, new Vector3(0f, -0.06f, 0f), new Vector3(0.07f, 0.07f, 0.07f), xray: true);
            // Two nodes are nested here: the animated right-hand bone, and under it the "Root"
            // node that becomes rightHandRoot. The s = 1 pass assigns it, so it is set once the
            // loop ends.
            if (s > 0) handRoot = Node("Root", Node(Anims.RHand, arm.transform, new Vector3(0f, -0.08f, 0.02f)).transform).transform;
        }
        var head = Node(Anims.Head, spine.transform, new Vector3(0f, faceY, 0f));
        Face(head.transform, 0.14f, faceZ, Palette.Mouth);
        var pepper = Node("PepperEffect", root.transform, new Vector3(0f, 0.35f, 0f));
        var fx = pepper.AddComponent<ParticleEffect>();
        fx.loop = true; fx.playOnAwake = true; fx.duration = 0.4f; fx.count = 12; fx.speed = 1.2f; fx.gravity = -1.5f;
        fx.size = 0.09f; fx.spreadAngle = 60f; fx.color = Palette.Chili; fx.endColor = Palette.Gold.WithAlpha(0f);
        // Like the parent's stars, the effect is set to loop and play at once but starts inactive,
        // so a snack shows no pepper until the node is activated.
        pepper.SetActive(false);
        Emoji(root.transform, 0.75f);
        var sc = root.AddComponent<SnackControl>();
        sc.rightHandRoot = handRoot;
        // The same dirt texture is used for every kind of food, not just the donut its key
        // mentions.
        sc.dirtyTex = GameAssets.Get<Texture2D>("UI/Donut_dirty");
        var eff = root.AddComponent<BeEatEffect>();
        // The list keeps the order in which FoodBody added the pieces. Reordering the Add calls
        // there changes what this component sees.
        eff.bodyParts.AddRange(parts);
        eff.enabled = beEatEnabled;
        return root;
    }

    /// <summary>The food itself: the first renderer is the skinned body the tint and dirt apply to. Gives the face depth.</summary>
    static float FoodBody(Transform spine, SnackLook look, List<GameObject> parts, out float faceY)
    {
        var tex = "Tex/Snack" + look.id;
        // Passes the look's own texture, with an id of 3 giving "Tex/Snack3", to the skinned body;
        // the other pieces go through Part and are plain coloured.
        Material Mat(Color c) => GameAssets.Mat(CharShader, c, tex);
        switch (look.kind)
        {
            case Food.Donut:
            {
                // The quarter turn about X stands the ring up so that its hole faces forward. This
                // body enters the parts list first, whereas the other foods add theirs last.
                var body = Body("Body", spine, "Torus", Mat(look.main), new Vector3(0f, 0.22f, 0f), new Vector3(0.55f, 0.55f, 0.55f), new Vector3(90f, 0f, 0f));
                parts.Add(body.gameObject);
                var glaze = Part("Glaze", spine, "Torus", look.second, new Vector3(0f, 0.22f, 0.02f), new Vector3(0.53f, 0.5f, 0.53f), new Vector3(90f, 0f, 0f), xray: true);
                parts.Add(glaze);
                for (int i = 0; i < 8; i++)
                {
                    // Eight sprinkles are spaced 45 degrees apart: i = 2 gives a quarter turn, so
                    // x is about 0 and z 0.35. Those are fractions of the glaze, and 0.35 * 0.53
                    // makes a ring of about 0.19 m radius.
                    float a = i * MathF.Tau / 8f;
                    // Sprinkles are children of the glaze and are not listed as parts, so they go
                    // wherever the glaze goes. The modulo repeats the palette if it has fewer than
                    // eight colours.
                    Part("Sprinkle", glaze.transform, "Capsule", Palette.Sprinkles[i % Palette.Sprinkles.Length],
                        new Vector3(MathF.Cos(a) * 0.35f, 0.12f, MathF.Sin(a) * 0.35f), new Vector3(0.08f, 0.1f, 0.08f), new Vector3(90f, i * 40f, 0f), xray: true);
                }
                faceY = 0.3f; return 0.09f;
            }
            case Food.Burger:
            {
                // The negative Y size turns the dome upside down to make the lower bun. The body
                // is created first, so its renderer leads the tree, yet it is added to the parts
                // list after the bun top and patty.
                var bottom = Body("Body", spine, "Hemisphere", Mat(look.main), new Vector3(0f, 0.1f, 0f), new Vector3(0.5f, -0.22f, 0.5f));
                parts.Add(Part("TopBun", spine, "Hemisphere", look.main, new Vector3(0f, 0.28f, 0f), new Vector3(0.52f, 0.42f, 0.52f), xray: true));
                parts.Add(Part("Patty", spine, "Cylinder", look.second, new Vector3(0f, 0.2f, 0f), new Vector3(0.5f, 0.08f, 0.5f), xray: true));
                // The lettuce is drawn but left out of the parts list, so code working through
                // that list does not touch it.
                Part("Lettuce", spine, "Cylinder", Palette.Leaf, new Vector3(0f, 0.25f, 0f), new Vector3(0.54f, 0.03f, 0.54f), xray: true);
                parts.Add(bottom.gameObject);
                faceY = 0.36f; return 0.24f;
            }
            case Food.IceCream:
            {
                // A negative Y size points the cone downwards. The textured body takes the look's
                // second colour here, and the main colour goes to the scoops.
                var cone = Body("Body", spine, "Cone", Mat(look.second), new Vector3(0f, 0.32f, 0f), new Vector3(0.32f, -0.32f, 0.32f));
                parts.Add(Part("Scoop2", spine, "Sphere", Palette.Shade(look.main, 1.08f), new Vector3(0f, 0.52f, 0f), new Vector3(0.26f, 0.24f, 0.26f), xray: true));
                parts.Add(Part("Scoop", spine, "Sphere", look.main, new Vector3(0f, 0.38f, 0f), new Vector3(0.36f, 0.3f, 0.36f), xray: true));
                // The list runs from top to bottom: upper scoop, lower scoop, then the cone.
                parts.Add(cone.gameObject);
                faceY = 0.38f; return 0.17f;
            }
            case Food.Cupcake:
            {
                // As with the ice cream, the body is the holder in the second colour, while the
                // frosting above it takes the main one.
                var cup = Body("Body", spine, "Cylinder", Mat(look.second), new Vector3(0f, 0.12f, 0f), new Vector3(0.4f, 0.22f, 0.4f));
                parts.Add(Part("Cherry", spine, "Sphere", Palette.Chili, new Vector3(0f, 0.5f, 0f), new Vector3(0.1f, 0.1f, 0.1f), xray: true));
                parts.Add(Part("Frosting", spine, "Hemisphere", look.main, new Vector3(0f, 0.22f, 0f), new Vector3(0.46f, 0.52f, 0.46f), xray: true));
                parts.Add(cup.gameObject);
                faceY = 0.3f; return 0.2f;
            }
            case Food.Pudding:
            {
                var body = Body("Body", spine, "Cylinder", Mat(look.main), new Vector3(0f, 0.18f, 0f), new Vector3(0.44f, 0.34f, 0.44f));
                parts.Add(Part("Caramel", spine, "Cylinder", look.second, new Vector3(0f, 0.36f, 0f), new Vector3(0.36f, 0.04f, 0.36f), xray: true));
                parts.Add(Part("Cream", spine, "Sphere", Color.white, new Vector3(0f, 0.4f, 0f), new Vector3(0.12f, 0.08f, 0.12f), xray: true));
                parts.Add(body.gameObject);
                // The depth puts the face on the front surface: the pudding is 0.44 across, so
                // half of that is 0.22.
                faceY = 0.2f; return 0.22f;
            }
            case Food.Sushi:
            {
                var rice = Body("Body", spine, "RoundedBox", Mat(look.main), new Vector3(0f, 0.14f, 0f), new Vector3(0.34f, 0.26f, 0.5f));
                parts.Add(Part("Fish", spine, "RoundedBox", look.second, new Vector3(0f, 0.3f, 0f), new Vector3(0.38f, 0.08f, 0.56f), xray: true));
                parts.Add(Part("Nori", spine, "Cube", Palette.Nori, new Vector3(0f, 0.22f, 0f), new Vector3(0.36f, 0.2f, 0.1f), xray: true));
                parts.Add(rice.gameObject);
                // The rice block is 0.5 deep, so its front is at 0.25, and a depth of 0.26 keeps
                // the face just clear of it.
                faceY = 0.16f; return 0.26f;
            }
            case Food.Croissant:
            {
                // A 90 degree roll lays the capsule along X, making its 0.5 the width. The two
                // horns mirror each other in x and in both angles.
                var mid = Body("Body", spine, "Capsule", Mat(look.main), new Vector3(0f, 0.16f, 0f), new Vector3(1.2f, 0.5f, 1.2f), new Vector3(0f, 0f, 90f));
                parts.Add(Part("HornL", spine, "Capsule", look.second, new Vector3(-0.2f, 0.12f, -0.04f), new Vector3(0.7f, 0.34f, 0.7f), new Vector3(0f, 30f, 60f), xray: true));
                parts.Add(Part("HornR", spine, "Capsule", look.second, new Vector3(0.2f, 0.12f, -0.04f), new Vector3(0.7f, 0.34f, 0.7f), new Vector3(0f, -30f, -60f), xray: true));
                parts.Add(mid.gameObject);
                faceY = 0.17f; return 0.15f;
            }
            // Catches every Food value without a case above, so a newly added kind is drawn as a
            // berry until it gets its own branch.
            default:
            {
                var berry = Body("Body", spine, "Sphere", Mat(look.main), new Vector3(0f, 0.22f, 0f), new Vector3(0.42f, 0.46f, 0.42f));
                parts.Add(Part("Leaves", spine, "Cone", Palette.Leaf, new Vector3(0f, 0.42f, 0f), new Vector3(0.3f, 0.08f, 0.3f), xray: true));
                parts.Add(Part("Stem", spine, "Cylinder", Palette.Leaf, new Vector3(0f, 0.5f, 0f), new Vector3(0.03f, 0.08f, 0.03f), xray: true));
                parts.Add(berry.gameObject);
                faceY = 0.22f; return 0.2f;
            }
        }
    }

    // ---- weapons, pick-ups and effects -----------------------------------------------------------

    public static GameObject Hammer(Transform? parent)
    {
        // The hammer is modelled along Y and then turned 90 degrees about X, so the handle points
        // forward out of the hand.
        var h = Node("Hammer", parent, new Vector3(0f, 0f, 0f), new Vector3(90f, 0f, 0f));
        Part("Handle", h.transform, "Cylinder", Palette.Wood, new Vector3(0f, 0.15f, 0f), new Vector3(0.05f, 0.34f, 0.05f), shader: PropShader);
        Part("Head", h.transform, "RoundedBox", Palette.Candy, new Vector3(0f, 0.34f, 0f), new Vector3(0.22f, 0.12f, 0.12f), shader: PropShader);
        return h;
    }

    /// <summary>
    /// Hammer and BaseBallBar have their own shapes; every other kind, including NULL, gets the
    /// steel shaft and jaw. Apart from the hammer, the node is named after the enum value.
    /// </summary>
    public static GameObject Weapon(EWeapon kind, Transform? parent)
    {
        if (kind == EWeapon.Hammer) { var h = Hammer(parent); h.name = "Hammer"; return h; }
        var w = Node(kind.ToString(), parent, default, new Vector3(90f, 0f, 0f));
        if (kind == EWeapon.BaseBallBar)
        {
            Part("Grip", w.transform, "Cylinder", Palette.Ink, new Vector3(0f, 0.05f, 0f), new Vector3(0.05f, 0.12f, 0.05f), shader: PropShader);
            Part("Bat", w.transform, "Capsule", Palette.Wood, new Vector3(0f, 0.28f, 0f), new Vector3(0.3f, 0.45f, 0.3f), shader: PropShader);
        }
        else
        {
            Part("Shaft", w.transform, "Cube", Palette.Steel, new Vector3(0f, 0.16f, 0f), new Vector3(0.05f, 0.34f, 0.025f), shader: PropShader);
            Part("Jaw", w.transform, "Torus", Palette.Steel, new Vector3(0f, 0.35f, 0f), new Vector3(0.24f, 0.3f, 0.24f), new Vector3(90f, 0f, 0f), shader: PropShader);
        }
        return w;
    }

    /// <summary>
    /// Colour runs from a to b over the particles' life. Unlike the pepper and star effects, the
    /// node is left active and plays as soon as it wakes, so a caller who wants it later must
    /// deactivate it.
    /// </summary>
    public static GameObject Burst(string name, Transform? parent, Color a, Color b, int count, float speed, float size, float gravity, float lifetime = 0.8f)
    {
        var go = Node(name, parent);
        var fx = go.AddComponent<ParticleEffect>();
        fx.playOnAwake = true; fx.count = count; fx.speed = speed; fx.size = size; fx.gravity = gravity;
        fx.color = a; fx.endColor = b; fx.lifetime = lifetime; fx.spreadAngle = 70f; fx.duration = 0.3f;
        return go;
    }

    /// <summary>A pick-up in the level: a floating model with a trigger sphere and its collecting component.</summary>
    public static GameObject PickUp(string name, Transform? parent, string component, IReadOnlyDictionary<string, object?>? fields, Action<Transform> model)
    {
        var go = Node(name, parent);
        var sc = go.AddComponent<SphereCollider>();
        // A trigger reports overlaps without blocking, so characters can walk through the pick-up
        // to collect it.
        sc.isTrigger = true;
        sc.radius = 0.35f;
        // Raising the centre by the radius rests the sphere on the ground, covering heights from 0
        // to 0.7.
        sc.center = new Vector3(0f, 0.35f, 0f);
        // The collecting component is chosen by name, with fields passed along as its settings, so
        // one builder serves different pick-ups.
        LevelKit.Named(go, component, fields);
        var m = Node("Model", go.transform, new Vector3(0f, 0.4f, 0f));
        // The caller's callback fills the Model node with parts, in coordinates that start 0.4
        // above the ground.
        model(m.transform);
        return go;
    }
}
