using Snackhouse.Game.CallBackDelegate;

namespace Snackhouse.Game;

/// <summary>
/// The lift bars of the level's children: one bar per child, in the order the children joined the
/// level, shown, placed and filled by the children's "ChargeState" and "ChargeValue" events.
/// </summary>
public class ChargeUIManager : Behaviour
{
    public const string ChargeUIPath = "ChargeUI";

    [NonSerialized] public List<GameObject> ChargeUIList = new();
    [NonSerialized] public List<Transform?> fillList = new();

    [NonSerialized] Callback<int, bool, Vector3>? onState;
    [NonSerialized] Callback<int, float, Vector3>? onValue;
    [NonSerialized] bool listening;
    [NonSerialized] bool warnedIndex;

    protected override void Start() => StartCoroutine(StartPass());

    System.Collections.IEnumerator StartPass()
    {
        ChargeUIList.Clear();
        fillList.Clear();
        // Every character registers itself on its first frame; two frames later all of them have.
        yield return new WaitForEndOfFrame();
        yield return new WaitForEndOfFrame();
        MakeBars();
        AddListeners();
    }

    void MakeBars()
    {
        var template = AssetsLoader.Load<GameObject>(ChargeUIPath);
        if (template is null)
        {
            Log.Error($"ChargeUIManager: no \"{ChargeUIPath}\" template; lift bars are not shown");
            return;
        }
        var gm = GameManager.Current;
        if (gm is null)
        {
            Log.Warning("ChargeUIManager: no level controller; lift bars are not made");
            return;
        }
        foreach (var c in gm.SnackList)
        {
            if (!IsAlive(c) || c.IsSnack) continue;
            var bar = Instantiate(template, null, false);
            bar.name = template.name;
            ChargeUIList.Add(bar);
            var fill = bar.transform.Find("fill");
            if (fill is null) Log.Warning($"ChargeUIManager: \"{ChargeUIPath}\" has no child \"fill\"");
            fillList.Add(fill);
            bar.SetActive(false);
            if (fill is not null) fill.localScale = fill.localScale with { X = 0f };
        }
    }

    void AddListeners()
    {
        if (listening || !isActiveAndEnabled) return;
        onState ??= ChargeStateListener;
        onValue ??= ChargeValueListener;
        Messenger.AddListener(ConstDefine.Listener.ChargeState, onState);
        Messenger.AddListener(ConstDefine.Listener.ChargeValue, onValue);
        listening = true;
    }

    protected override void OnDisable()
    {
        if (!listening) return;
        Messenger.RemoveListener(ConstDefine.Listener.ChargeState, onState!);
        Messenger.RemoveListener(ConstDefine.Listener.ChargeValue, onValue!);
        listening = false;
    }

    /// <summary>Shows bar <paramref name="index"/> at <paramref name="position"/>, or hides it.</summary>
    public void ChargeStateListener(int index, bool charging, Vector3 position)
    {
        if (!TryBar(index, out var bar)) return;
        bar.SetActive(charging);
        if (charging) bar.transform.position = position;
    }

    /// <summary>Fills bar <paramref name="index"/> to <paramref name="value"/> and places it.</summary>
    public void ChargeValueListener(int index, float value, Vector3 position)
    {
        if (!TryBar(index, out var bar)) return;
        var fill = fillList[index];
        if (fill is not null && IsAlive(fill)) fill.localScale = fill.localScale with { X = value };
        bar.transform.position = position;
    }

    bool TryBar(int index, out GameObject bar)
    {
        bar = null!;
        if ((uint)index >= (uint)ChargeUIList.Count)
        {
            // A level data error: a child index beyond the children of the level. Once, not every frame.
            if (!warnedIndex) Log.Warning($"ChargeUIManager: no charge bar {index} ({ChargeUIList.Count} made)");
            warnedIndex = true;
            return false;
        }
        bar = ChargeUIList[index];
        return IsAlive(bar);
    }
}
