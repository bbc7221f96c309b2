using System.Collections;

namespace Snackhouse.Game;

/// <summary>
/// Snack-rain showcase: a press drops a shower of snack models into a fixed camera view, Q clears them.
/// Gravity is softened while it is enabled.
/// </summary>
public class DropSnack : Behaviour
{
    public List<GameObject> snack1s = new();
    public List<GameObject> snack2s = new();
    public float buildY;
    /// <summary>Half extents of the drop area on x and z.</summary>
    public Vector2 buildXZ;
    public int SnackNum = 60;
    [NonSerialized] public List<GameObject> snackList = new();
    public Vector3 camPos;
    public Vector3 camEuler;
    public Transform? cam;
    [NonSerialized] public Transform? root;

    static readonly Vector3 RainGravity = new(0f, -5f, 0f);
    [NonSerialized] Vector3 gravityBefore;
    [NonSerialized] bool gravitySet;

    protected override void Start()
    {
        root = new GameObject("SnackRoot").transform;
        if (cam is null) cam = Camera.main?.transform;
        snackList = new List<GameObject>();
    }

    protected override void OnEnable()
    {
        gravityBefore = Physics.gravity;
        gravitySet = true;
        Physics.gravity = RainGravity;
    }

    protected override void OnDisable()
    {
        // Only undo our own change: something else may have set gravity since.
        if (gravitySet && Physics.gravity == RainGravity) Physics.gravity = gravityBefore;
        gravitySet = false;
    }

    protected override void Update()
    {
        if (cam is not null && IsAlive(cam))
        {
            cam.position = camPos;
            cam.eulerAngles = camEuler;
        }
        if (Input.GetMouseButtonDown(0)) StartCoroutine(BuildSnack(snack1s, SnackNum));
        if (Input.GetMouseButtonDown(1)) StartCoroutine(BuildSnack(snack2s, SnackNum));
        if (Input.GetKeyDown(KeyCode.Q)) ClearSnacks();
    }

    /// <summary>Destroys every dropped snack, in the order they fell.</summary>
    public void ClearSnacks()
    {
        for (int i = 0; i < snackList.Count; i++) Destroy(snackList[i]);
        snackList.Clear();
    }

    /// <summary>Drops <paramref name="num"/> random copies of <paramref name="objs"/> over the area, four per frame.</summary>
    public IEnumerator BuildSnack(List<GameObject> objs, int num)
    {
        if (objs is null || objs.Count == 0)
        {
            Log.Warning($"DropSnack '{name}': no snack templates to drop");
            yield break;
        }
        for (int i = 0; i < num; i++)
        {
            var p = transform.position + new Vector3(Random.Range(-buildXZ.X, buildXZ.X), buildY, Random.Range(-buildXZ.Y, buildXZ.Y));
            var template = objs[Random.Range(0, objs.Count)];
            if (IsAlive(template))
            {
                var go = Instantiate(template, p, PropRandom.Rotation(), root);
                snackList.Add(go);
                go.SetActive(true);
            }
            if (i % 4 == 0) yield return null;
        }
    }

    /// <summary>Swaps the x-ray shader of the first snack list's templates for the plain one.</summary>
    public void ChangeMat()
    {
        var plain = Shader.Find("Matcap");
        if (plain is null) return;
        foreach (var template in snack1s)
        {
            if (!IsAlive(template)) continue;
            foreach (var r in template.GetComponentsInChildren<Renderer>(true))
            {
                var mats = r.sharedMaterials;
                for (int i = 0; i < mats.Length; i++)
                    if (mats[i] is { } m && m.shader.name == "Matcap_XRay") m.shader = plain;
            }
            Log.Info("change mat");
        }
    }
}
