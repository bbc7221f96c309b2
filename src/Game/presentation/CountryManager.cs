namespace Snackhouse.Game;

/// <summary>
/// Hands out a flag and a name to every labelled character. The pools of names and flags are set up
/// once per run and only shrink, so labels of later levels keep drawing from what is left.
/// </summary>
public class CountryManager : Behaviour
{
    public const string FlagFolder = "UI/CountryIcon";
    /// <summary>What the player's own label calls itself.</summary>
    public const string PlayerName = "You";

    /// <summary>Every flag picture of <see cref="FlagFolder"/>, in <see cref="Country"/> order; loaded once.</summary>
    public static Texture2D[]? AllCountrySp;

    public static readonly string[] AllchildNameStrs =
    {
        "Cheems", "Tony", "Andy", "Frank", "Wang", "Li", "Smith", "Johnson", "Williams", "James", "Linda",
    };

    [NonSerialized] public Dictionary<BaseControl, PlayerInfo> PlayerInfoDict = new();
    [NonSerialized] public List<string> remainChildNameStrs = new();
    [NonSerialized] public List<Texture2D> remainCountry = new();
    /// <summary>How often each pool position was drawn (the count follows the position, not the picture).</summary>
    [NonSerialized] public Dictionary<int, int> countrySpDict = new();
    [NonSerialized] public bool isInit;

    static CountryManager? instance;

    static CountryManager() => ResetRegistry.Register(typeof(CountryManager), static () =>
    {
        instance = null;
        AllCountrySp = null;
    });

    /// <summary>The live manager: the one a scene placed last, else one made now that survives scene loads.</summary>
    public static CountryManager Instance
    {
        get
        {
            if (!IsAlive(instance))
            {
                var go = new GameObject("CountryManager");
                DontDestroyOnLoad(go);
                instance = go.AddComponent<CountryManager>();
            }
            return instance!;
        }
    }

    Action<Scene>? forgetDead;

    protected override void Awake()
    {
        instance = this;
        // The manager outlives the levels; the characters it labelled do not. Forgetting them with
        // their scene keeps a long run from holding every character it ever drew a label for.
        forgetDead = _ => ForgetDestroyed();
        SceneManager.sceneUnloaded += forgetDead;
    }

    protected override void OnDestroy()
    {
        if (forgetDead is not null) SceneManager.sceneUnloaded -= forgetDead;
        forgetDead = null;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    readonly List<BaseControl> dead = new();

    /// <summary>Drops the labels of characters that no longer exist.</summary>
    public void ForgetDestroyed()
    {
        dead.Clear();
        foreach (var control in PlayerInfoDict.Keys)
            if (!IsAlive(control)) dead.Add(control);
        foreach (var control in dead) PlayerInfoDict.Remove(control);
        dead.Clear();
    }

    /// <summary>
    /// The flag and name of <paramref name="_control"/>, drawn from the pools on its first request and
    /// the same from then on. A flag position 0..6 in <paramref name="_defaultCountry"/> is taken instead
    /// of a random one, and then the label calls itself "You".
    /// </summary>
    public PlayerInfo GetInfo(BaseControl _control, int _defaultCountry = -1)
    {
        if (!isInit) InitPools();
        if (_control is not null && PlayerInfoDict.TryGetValue(_control, out var known)) return known;

        var flag = DrawFlag(_defaultCountry);
        var name = DrawName();
        var info = new PlayerInfo(flag, _defaultCountry < 0 ? name : PlayerName);
        if (_control is not null) PlayerInfoDict[_control] = info;
        else Log.Warning("CountryManager.GetInfo: no character given; its flag and name are not kept");
        return info;
    }

    void InitPools()
    {
        var all = LoadFlags();
        remainChildNameStrs = new List<string>(AllchildNameStrs);
        remainCountry = new List<Texture2D>(all);
        PlayerInfoDict = new Dictionary<BaseControl, PlayerInfo>();
        countrySpDict = new Dictionary<int, int>();
        isInit = true;
    }

    Texture2D? DrawFlag(int defaultCountry)
    {
        int p = defaultCountry is >= 0 and <= (int)Country.Usa ? defaultCountry
            : remainCountry.Count > 0 ? Random.Range(0, remainCountry.Count) : -1;

        if (p >= 0) countrySpDict[p] = countrySpDict.GetValueOrDefault(p) + 1;
        if ((uint)p < (uint)remainCountry.Count)
        {
            var flag = remainCountry[p];
            if (countrySpDict[p] > 1) remainCountry.RemoveAt(p);
            return flag;
        }

        // The pool has shrunk below that position (or is empty): a fixed position still means its own
        // flag, a random one takes any flag, so a label never goes without one while pictures exist.
        var all = AllCountrySp;
        if (all is null || all.Length == 0) return null;
        if ((uint)p < (uint)all.Length) return all[p];
        return all[Random.Range(0, all.Length)];
    }

    string DrawName()
    {
        if (remainChildNameStrs.Count == 0)
            // Every name is taken: names may repeat from here on.
            return AllchildNameStrs[Random.Range(0, AllchildNameStrs.Length)];
        int i = Random.Range(0, remainChildNameStrs.Count);
        var name = remainChildNameStrs[i];
        remainChildNameStrs.RemoveAt(i);
        return name;
    }

    /// <summary>
    /// The flag pictures of <see cref="FlagFolder"/>, read once per run. The files are named so that
    /// their ordinal order is the <see cref="Country"/> order ("0_China", "1_France", ...).
    /// </summary>
    public static Texture2D[] LoadFlags()
    {
        if (AllCountrySp is not null) return AllCountrySp;
        if (AssetsLoader.Provider?.Invoke(FlagFolder, typeof(Texture2D[])) is Texture2D[] provided)
            return AllCountrySp = provided;

        var list = new List<Texture2D>();
        var dir = Path.Combine(ContentFolders.Resources, FlagFolder.Replace('/', Path.DirectorySeparatorChar));
        if (Directory.Exists(dir))
        {
            var files = Directory.GetFiles(dir, "*.png");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
                if (Texture2D.FromFile(f) is { } t) list.Add(t);
        }
        if (list.Count == 0) Log.Warning($"CountryManager: no flag pictures in \"{FlagFolder}\"; labels show names only");
        else if (list.Count != Enum.GetValues<Country>().Length)
            Log.Warning($"CountryManager: {list.Count} flag pictures in \"{FlagFolder}\", expected {Enum.GetValues<Country>().Length}");
        return AllCountrySp = list.ToArray();
    }
}
