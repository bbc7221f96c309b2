/*
 * Stages a model with its own camera and, for a prop offer, runs an endless two-character scene on
 * it. ShowPropAnim picks the scene from the weapon's place in the enum; each scene method loads a
 * partner under this stage, sets up the camera and starts its coroutine last. The coroutines read
 * the partner fields that Partner fills, so the partner must be loaded before they start. Most
 * lookups may give null, and a missing prop, partner or effect drops only its own share of the
 * scene.
 */
using System.Collections;

namespace Snackhouse.Game;

/// <summary>
/// A showcase stage (the "ModelShow/{role}{id}" models): the model of a skin with its own camera. For a
/// prop offer it plays a short scene on a loop until the stage is destroyed: with a child weapon the
/// kid knocks out a parent, with the pepper or the toilet the snack uses it against a kid.
/// </summary>
public class ModelShow : Behaviour
{
    public const string ParentPath = "ModelShow/Parent";
    public const string ChildPartnerPath = "ModelShow/Child0";
    public const string FireEffectPath = "FireEffect";
    public const string DirtyTexturePath = "UI/Donut_dirty";

    public Transform? handRoot;
    /// <summary>
    /// The pepper scene overwrites this with the partner's own mouseRoot, which is where the fire
    /// effect is attached.
    /// </summary>
    public Transform? mouseRoot;
    [NonSerialized] public Transform? model;
    [NonSerialized] public Animator? anim;
    [NonSerialized] public SkinnedMeshRenderer? bodyRenderer;
    [NonSerialized] public Camera? cam;
    [NonSerialized] public Transform? AITra;
    [NonSerialized] public Animator? AIAnim;
    [NonSerialized] public Transform? buff;
    [NonSerialized] GameObject? effect;

    /// <summary>Loops started, for tests: one per prop scene.</summary>
    public int Cycles { get; private set; }

    /// <summary>
    /// These searches run before Partner adds a second character under the same transform, so they
    /// can only find the stage's own animator, body and camera.
    /// </summary>
    protected override void Awake()
    {
        anim = GetComponentInChildren<Animator>(true);
        model = transform.Find("Model");
        bodyRenderer = model?.gameObject.GetComponentInChildren<SkinnedMeshRenderer>(true);
        cam = GetComponentInChildren<Camera>(true);
    }

    /// <summary>Starts the looping scene of the prop.</summary>
    public void ShowPropAnim(EWeapon weapon)
    {
        // The enum's order carries meaning: values up to and including Wrench are child weapons,
        // and those after it are snack props. A new member must go on the correct side of Wrench.
        if (weapon > EWeapon.Wrench) ShowSnackUsePropAnim(weapon);
        else ShowChildUsePropAnim(weapon);
        ChangeNoRayShader();
    }

    /// <summary>Puts the weapon in the model's hand, replacing any other.</summary>
    public void ChangeWeapon(EWeapon weapon)
    {
        if (weapon > EWeapon.Wrench)
        {
            Log.Warning("不是小孩武器");
            return;
        }
        if (handRoot is null) return;
        // Earlier weapons are only deactivated and stay as children of handRoot. This happens
        // before the load, so a missing prefab leaves the hand empty.
        for (int i = 0; i < handRoot.childCount; i++) handRoot.GetChild(i).gameObject.SetActive(false);
        var w = SceneFile.LoadPrefab("Weapon/" + weapon);
        if (w is null) return;
        var copy = Instantiate(w, handRoot, false);
        copy.transform.localPosition = new Vector3(-0.052f, 0.049f, 0f);
        copy.transform.localRotation = Rotation.Euler(-80f, 158.4f, 36f);
    }

    public void ShowChildUsePropAnim(EWeapon weapon)
    {
        ChangeWeapon(weapon);
        // ChangeWeapon has already logged the warning for a weapon of the wrong kind, but its
        // return ends only that method, so the check is repeated here to stop the scene.
        if (weapon > EWeapon.Wrench) return;
        if (model is not null)
        {
            model.localPosition = new Vector3(0.5f, 0f, 0f);
            model.localRotation = Rotation.Euler(0f, 326f, 0f);
        }
        var partner = Partner(ParentPath);
        if (partner is not null) partner.localPosition = new Vector3(-0.6f, 0f, 0f);
        if (cam is not null)
        {
            cam.transform.localPosition = new Vector3(0f, 1.17f, 2.1f);
            cam.orthographic = true;
            cam.orthographicSize = 1.5f;
            cam.gameObject.SetActive(true);
        }
        StartCoroutine(AttackLoop());
    }

    /// <summary>
    /// Loads the second character as a child of this stage and records it in AITra and AIAnim for
    /// the loops. A missing prefab returns null and leaves both fields as they were.
    /// </summary>
    Transform? Partner(string path)
    {
        var t = SceneFile.LoadPrefab(path);
        if (t is null) return null;
        var go = Instantiate(t, transform, false);
        AITra = go.transform;
        AITra.localRotation = Quaternion.Identity;
        AIAnim = go.GetComponentInChildren<Animator>(true);
        return AITra;
    }

    /// <summary>
    /// One full pass takes 2.8 seconds: 0.4 until the blow lands, 2 stunned with the effect
    /// showing, and 0.4 to recover.
    /// </summary>
    IEnumerator AttackLoop()
    {
        var fx = AITra?.gameObject.GetComponentInChildren<ParticleEffect>(true)?.gameObject;
        ChangeEffectShader(fx?.transform);
        while (true)
        {
            Cycles++;
            anim?.SetTrigger("HammerAttack");
            yield return new WaitForSeconds(0.4f);
            // Without a partner animator only the attack repeats, every 0.4 seconds. The wait
            // above comes before this jump, so even then each pass yields.
            if (AIAnim is null) continue;
            fx?.SetActive(true);
            AIAnim.SetTrigger("Vertigo");
            yield return new WaitForSeconds(2f);
            AIAnim.SetTrigger("ToNormal");
            fx?.SetActive(false);
            yield return new WaitForSeconds(0.4f);
        }
    }

    public void ShowSnackUsePropAnim(EWeapon weapon)
    {
        if (weapon <= EWeapon.Wrench)
        {
            Log.Warning("不是零食buff");
            return;
        }
        // The result isn't needed here, since SnackPropLoop places AITra at the start of every
        // pass.
        Partner(ChildPartnerPath);
        var prop = SceneFile.LoadPrefab("Weapon/" + weapon);
        if (prop is not null) buff = Instantiate(prop, transform, false).transform;
        if (cam is not null)
        {
            cam.transform.localPosition = new Vector3(0f, 0.9f, 2.1f);
            cam.orthographic = false;
            cam.gameObject.SetActive(true);
        }
        StartCoroutine(SnackPropLoop(weapon));
    }

    IEnumerator SnackPropLoop(EWeapon weapon)
    {
        var body = bodyRenderer?.material;
        // Kept so the toilet scene can put the clean texture back when the partner arrives.
        var normalTex = body?.GetTexture("_DiffuseTex");
        var dirtyTex = Resources.Load<Texture2D>(DirtyTexturePath);
        bool pepper = weapon == EWeapon.Pepper;
        // s0 is where the snack starts and s1 the prop's spot, c0 and c1 are where the partner
        // starts and stops. With the pepper, c1 works out at (-0.1, 0, -0.08), just beside the
        // snack. With the toilet, s1 only gives the direction the snack faces.
        Vector3 s0, s1, c0, c1;
        if (pepper)
        {
            if (buff is not null) buff.localPosition = new Vector3(-0.4f, 0.4f, 0.22f);
            s0 = new Vector3(0.3f, 0f, -0.8f);
            s1 = new Vector3(-0.4f, 0f, 0.22f);
            c0 = new Vector3(1f, 0f, -2f);
            c1 = s1 + new Vector3(0.3f, 0f, -0.3f);
            mouseRoot = AITra?.gameObject.GetComponent<ModelShow>()?.mouseRoot;
            var fire = SceneFile.LoadPrefab(FireEffectPath);
            if (fire is not null && mouseRoot is not null)
            {
                effect = Instantiate(fire, mouseRoot, false);
                effect.transform.localPosition = Vector3.Zero;
                effect.transform.localRotation = Quaternion.Identity;
            }
        }
        else
        {
            if (buff is not null) buff.localPosition = new Vector3(0f, 0f, -1f);
            s0 = new Vector3(-0.4f, 0f, 0.4f);
            s1 = new Vector3(0f, 0f, -1f);
            c0 = new Vector3(0.9f, 0f, 0f);
            c1 = s0;
            // This effect is an object already inside the partner, whereas the pepper scene
            // instantiates its own.
            effect = AITra?.Find("EmojiPos")?.gameObject;
        }
        effect?.SetActive(false);
        ChangeEffectShader(effect?.transform);
        while (true)
        {
            Cycles++;
            buff?.gameObject.SetActive(true);
            // Each pass must reset both characters, because the last one left the snack at x = -2
            // and the partner at c1. The waits after RunOff outlast its one-second move, so no old
            // tween pulls the snack away from here.
            Place(model, s0, s1 - s0);
            Place(AITra, c0, s0 - c0);
            if (pepper)
            {
                anim?.SetFloat("Speed", 1f);
                // This move ends a second before RunOff, so setting Speed to 0 on arrival can't
                // cancel the running animation.
                model?.DoLocalMove(s1, 1f).SetEase(Ease.Linear).OnComplete(() =>
                {
                    buff?.gameObject.SetActive(false);
                    anim?.SetFloat("Speed", 0f);
                    body?.SetColor("_DiffuseColor", new Color(1f, 0f, 0f, 1f));
                });
                // The walk lasts as long as the wait below, so the snack flees at about the moment
                // the partner arrives. The toilet scene pairs its one-second walk and wait
                // likewise.
                WalkPartner(c1, 2f, () =>
                {
                    body?.SetColor("_DiffuseColor", Color.white);
                    AIAnim?.SetTrigger("EatPepper");
                    effect?.SetActive(true);
                });
                yield return new WaitForSeconds(2f);
                RunOff();
                yield return new WaitForSeconds(2f);
            }
            else
            {
                anim?.SetTrigger("Jump");
                yield return new WaitForSeconds(2f);
                if (dirtyTex is not null) body?.SetTexture("_DiffuseTex", dirtyTex);
                yield return new WaitForSeconds(2.7f);
                WalkPartner(c1, 1f, () =>
                {
                    body?.SetTexture("_DiffuseTex", normalTex);
                    AIAnim?.SetTrigger("Vomit");
                    effect?.SetActive(true);
                });
                yield return new WaitForSeconds(1f);
                RunOff();
                yield return new WaitForSeconds(2.5f);
            }
            effect?.SetActive(false);
        }
    }

    /// <summary>
    /// The look argument is a direction, not a point. One shorter than about 0.001 can't define a
    /// facing, so the rotation is then left alone.
    /// </summary>
    static void Place(Transform? t, Vector3 at, Vector3 look)
    {
        if (t is null) return;
        t.localPosition = at;
        if (look.LengthSquared() > 1e-6f) t.localRotation = Rotation.LookRotation(look);
    }

    // The partner walks up to the snack, turning to face it on the way.
    void WalkPartner(Vector3 to, float seconds, Action arrived)
    {
        var partner = AITra;
        if (partner is null) return;
        AIAnim?.SetFloat("Speed", 1f);
        partner.DoLocalMove(to, seconds).SetEase(Ease.Linear)
            .OnUpdate(() =>
            {
                if (model is null) return;
                var d = model.position - partner.position;
                // Dropping the height difference keeps the partner upright, turning only about the
                // vertical axis.
                d.Y = 0f;
                if (d.LengthSquared() > 1e-6f) partner.rotation = Rotation.LookRotation(d);
            })
            .OnComplete(() =>
            {
                AIAnim?.SetFloat("Speed", 0f);
                arrived();
            });
    }

    // The snack runs off towards −X.
    void RunOff()
    {
        if (model is null) return;
        anim?.SetFloat("Speed", 1f);
        model.rotation = Rotation.LookRotation(new Vector3(-1f, 0f, 0f));
        var p = model.localPosition;
        // Only X changes: after the pepper the snack goes from (-0.4, 0, 0.22) to (-2, 0, 0.22) in
        // one second.
        model.DoLocalMove(new Vector3(-2f, p.Y, p.Z), 1f);
    }

    /// <summary>The body's first material takes the "Matcap" shader, so the showcase is drawn without the wall silhouette.</summary>
    public void ChangeNoRayShader()
    {
        var m = bodyRenderer?.material;
        var shader = Shader.Find("Matcap");
        if (m is not null && shader is not null) m.shader = shader;
    }

    /// <summary>
    /// Accepts null and objects without a ChangeShader, doing nothing for them, so the loops can
    /// pass an effect they failed to find.
    /// </summary>
    public static void ChangeEffectShader(Transform? _effect) =>
        _effect?.gameObject.GetComponent<ChangeShader>()?.ChangeTargetShader(true);

    /// <summary>A new showcase of a skin, or none when its model is missing.</summary>
    public static ModelShow? GetModelShow(ChildOrSnack roleType, int _id)
    {
        // Role Child with id 0 gives "ModelShow/Child0", the same path as ChildPartnerPath. The
        // invariant culture keeps the number's form independent of the machine's settings.
        var t = SceneFile.LoadPrefab("ModelShow/" + roleType + _id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return t is null ? null : Instantiate(t).GetComponent<ModelShow>();
    }

    /// <summary>Content tool: finds the hand's "Root" as <see cref="handRoot"/> and hides what it holds.</summary>
    public void SetHandRootHideWeapom() => FindAndSetRoot(transform, "Root");

    /// <summary>
    /// Searches depth first below _parent, testing each child before its descendants, and stops at
    /// the first match; _parent itself isn't tested. When nothing matches it returns false and
    /// handRoot keeps its value.
    /// </summary>
    public bool FindAndSetRoot(Transform _parent, string _parentName)
    {
        for (int i = 0; i < _parent.childCount; i++)
        {
            var c = _parent.GetChild(i);
            if (c.gameObject.name == _parentName)
            {
                handRoot = c;
                for (int k = 0; k < c.childCount; k++) c.GetChild(k).gameObject.SetActive(false);
                return true;
            }
            if (FindAndSetRoot(c, _parentName)) return true;
        }
        return false;
    }
}
