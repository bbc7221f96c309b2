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

    public void ShowEffect(GameObject? effect, Transform parent, Vector3 localPos, float showTime) { }
    public void ShowDeadEffect(Transform parent, Vector3 localPos, float showTime = 2f) => ShowEffect(deadEffect, parent, localPos, showTime);
    public void ShowEmoji(Transform parent, IReadOnlyList<Vector3>? localPoss, float showTime = 2f) { }
    public void ShowEmoji2(Transform parent, IReadOnlyList<Vector3>? localPoss, float showTime = 2f) { }
    public void HidePart() { }
    public bool IsLastPart() => bodyParts.Count == index + 1;
}
