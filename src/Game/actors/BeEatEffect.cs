namespace Snackhouse.Game;

/// <summary>A snack's reactions to bites: emojis over the eater, a dead effect, body parts lost bite by bite.</summary>
public class BeEatEffect : Behaviour
{
    public bool OneEat;
    public List<GameObject> bodyParts = new();
    public List<GameObject> emojis = new();
    public List<GameObject> emojis2 = new();
    public GameObject? deadEffect;
    [NonSerialized] public int index;
    readonly List<Vector3> anchors = new(4);

    protected override void Start() => index = 0;

    /// <summary>
    /// A copy of <paramref name="effect"/> under <paramref name="parent"/> at <paramref name="localPos"/>,
    /// removed after <paramref name="showTime"/> seconds (kept for good when negative).
    /// </summary>
    public void ShowEffect(GameObject? effect, Transform parent, Vector3 localPos, float showTime)
    {
        if (effect is null) return;
        if (parent is null) { Log.Warning($"{name}: effect {effect.name} has no parent to show under"); return; }
        var copy = Instantiate(effect, parent, false);
        copy.transform.localPosition = localPos;
        // Bound to this component, so the copy goes even while the snack is inactive.
        if (showTime >= 0f) this.ScheduleTimer(showTime, copy, static c => Destroy(c));
    }

    public void ShowDeadEffect(Transform parent, Vector3 localPos, float showTime = 2f) => ShowEffect(deadEffect, parent, localPos, showTime);

    public void ShowEmoji(Transform parent, IReadOnlyList<Vector3>? localPoss, float showTime = 2f) => ShowTwo(emojis, parent, localPoss, showTime);

    public void ShowEmoji2(Transform parent, IReadOnlyList<Vector3>? localPoss, float showTime = 2f) => ShowTwo(emojis2, parent, localPoss, showTime);

    // Two emojis on two different anchors; with a single anchor only one emoji is shown.
    void ShowTwo(List<GameObject> set, Transform parent, IReadOnlyList<Vector3>? localPoss, float showTime)
    {
        if (localPoss is null || set.Count == 0) return;
        anchors.Clear();
        for (int i = 0; i < localPoss.Count; i++) anchors.Add(localPoss[i]);
        for (int n = 0; n < 2 && anchors.Count > 0; n++)
        {
            int at = Random.Range(0, anchors.Count);
            var template = set[Random.Range(0, set.Count)];
            ShowEffect(template, parent, anchors[at], showTime);
            anchors.RemoveAt(at);
        }
    }

    public void HidePart()
    {
        if (index < 0 || index >= bodyParts.Count) return;
        bodyParts[index]?.SetActive(false);
        index++;
    }

    public bool IsLastPart() => bodyParts.Count == index + 1;
}
