using System.Globalization;
using System.Text.Json;

namespace Snackhouse.Game;

/// <summary>
/// The skins of both roles: the records (one JSON text per skin under "Skin"), which ones the player
/// owns, and the chosen one of each role.
/// </summary>
public class SkinManager : Singleton<SkinManager>
{
    [NonSerialized] public int nextSkinType;
    [NonSerialized] public List<SkinInfo> allChildSkinInfo = new();
    [NonSerialized] public List<SkinInfo> allSnackSkinInfo = new();
    [NonSerialized] public List<int> hasNoChildSkin = new();
    [NonSerialized] public List<int> hasNoSnackSkin = new();
    [NonSerialized] bool loaded, ownershipDone;

    protected override void Awake()
    {
        base.Awake();
        Load();
    }

    protected override void Start()
    {
        base.Start();
        OwnershipPass();
    }

    /// <summary>Reads every skin record of the resource folder "Skin" into the two role lists.</summary>
    public void Load()
    {
        if (loaded) return;
        loaded = true;
        allChildSkinInfo.Clear();
        allSnackSkinInfo.Clear();
        foreach (var info in ReadRecords())
            (info.PlayerType != ChildOrSnack.Child ? allSnackSkinInfo : allChildSkinInfo).Add(info);
    }

    static IEnumerable<SkinInfo> ReadRecords()
    {
        var folder = System.IO.Path.Combine(DataPaths.resourcesPath, "Skin");
        if (!Directory.Exists(folder))
        {
            Log.Warning("skin records not found (Resources/Skin)");
            yield break;
        }
        var records = new List<SkinInfo>();
        foreach (var file in Directory.GetFiles(folder, "*.json"))
        {
            SkinInfo? info = null;
            try { info = Parse(File.ReadAllText(file)); }
            catch (Exception e) when (e is JsonException or IOException or FormatException or InvalidOperationException or KeyNotFoundException)
            {
                Log.Warning($"skin record '{System.IO.Path.GetFileName(file)}' is not valid: {e.Message}");
            }
            if (info is not null) records.Add(info);
        }
        // Position n of a role list must hold ID n.
        foreach (var r in records.OrderBy(r => r.PlayerType).ThenBy(r => r.ID)) yield return r;
    }

    static SkinInfo Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var info = new SkinInfo
        {
            SkinName = root.TryGetProperty("SkinName", out var n) ? n.GetString() ?? "" : "",
            ID = root.GetProperty("ID").GetInt32(),
            PlayerType = Enum.Parse<ChildOrSnack>(root.GetProperty("PlayerType").GetString()!),
            getWay = root.TryGetProperty("getWay", out var g) ? Enum.Parse<GetWay>(g.GetString()!) : GetWay.WatchAd,
            CoinCost = root.TryGetProperty("CoinCost", out var c) ? c.GetInt32() : 0,
            LookAdCount = root.TryGetProperty("LookAdCount", out var l) ? l.GetInt32() : 1,
        };
        info.name = info.SkinName;
        return info;
    }

    /// <summary>The first four skins of each role are owned from the first start; the rest are listed as not owned.</summary>
    public void OwnershipPass()
    {
        if (ownershipDone) return;
        ownershipDone = true;
        Own(allChildSkinInfo, ChildOrSnack.Child, hasNoChildSkin);
        Own(allSnackSkinInfo, ChildOrSnack.Snack, hasNoSnackSkin);
        nextSkinType = hasNoChildSkin.Count < hasNoSnackSkin.Count ? 1 : 0;
        if ((nextSkinType == 0 ? hasNoChildSkin : hasNoSnackSkin).Count == 0) nextSkinType = -1;
    }

    static void Own(List<SkinInfo> list, ChildOrSnack role, List<int> notOwned)
    {
        notOwned.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            if (GameData.GetHasSkinId(role, list[i].ID) == 1) continue;
            if (i <= 3) GameData.SetHasSkinId(role, list[i].ID, 1);
            else notOwned.Add(list[i].ID);
        }
    }

    public List<SkinInfo>? GetAllSkinInfo(int _playerType)
    {
        Load();
        switch (_playerType)
        {
            case 0: return allChildSkinInfo;
            case 1: return allSnackSkinInfo;
            default: Log.Error("playerType 不合法"); return null;
        }
    }

    public List<int>? GetHasNoSkinList(int _playerType)
    {
        switch (_playerType)
        {
            case 0: return hasNoChildSkin;
            case 1: return hasNoSnackSkin;
            default: Log.Error("playerType 不合法"); return null;
        }
    }

    /// <summary>The record of the role's chosen skin; a stored id beyond the list falls back to skin 0 (with a warning).</summary>
    public SkinInfo? GetChoseSkinInfo(ChildOrSnack _type)
    {
        Load();
        var list = _type == ChildOrSnack.Child ? allChildSkinInfo : allSnackSkinInfo;
        if (list.Count == 0) return null;
        int id = GameData.GetChoseSkinId(_type);
        if (id < 0 || id >= list.Count)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "chosen {0} skin {1} does not exist; skin 0 is used", _type, id));
            id = 0;
        }
        return list[id];
    }

    /// <summary>Records a skin as owned (and as the role's chosen one with <paramref name="isChose"/>).</summary>
    public void SaveNewSkin(ChildOrSnack _type, int _id, bool isChose = false)
    {
        var role = _type == ChildOrSnack.Child ? ChildOrSnack.Child : ChildOrSnack.Snack;
        GameData.SetHasSkinId(role, _id, 1);
        var notOwned = role == ChildOrSnack.Child ? hasNoChildSkin : hasNoSnackSkin;
        notOwned.Remove(_id);
        if (isChose) GameData.SetChoseSkinId(role, _id);
        if (notOwned.Count > 0 || (int)role != nextSkinType) return;
        var other = role == ChildOrSnack.Child ? hasNoSnackSkin : hasNoChildSkin;
        nextSkinType = other.Count > 0 ? 1 - (int)role : -1;
    }

    /// <summary>A not-owned skin ID of the role <see cref="nextSkinType"/>, drawn at random; −1 when there is none.</summary>
    public int GetNewSkinId()
    {
        if (nextSkinType == -1) return -1;
        var list = nextSkinType == 0 ? hasNoChildSkin : hasNoSnackSkin;
        if (list.Count == 0)
        {
            Log.Warning((nextSkinType == 0 ? ChildOrSnack.Child : ChildOrSnack.Snack) + " 皮肤不足");
            return -1;
        }
        return list[Random.Range(0, list.Count)];
    }

    /// <summary>After a reward skin: the next one comes from the other role while both have skins left.</summary>
    public void UpdateNextSkinType()
    {
        int next = (nextSkinType + 1) % 2;
        if (next < 0) next = 0;
        if (ListOf(next).Count == 0) next = 1 - next;
        nextSkinType = ListOf(next).Count == 0 ? -1 : next;
    }

    List<int> ListOf(int role) => role == 0 ? hasNoChildSkin : hasNoSnackSkin;

    /// <summary>Render texture a showcase slot draws into.</summary>
    public static string ModelTextureName(int renderTexId) =>
        "RenderTexture/ModelTexture" + renderTexId.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A showcase of the skin at its own spot, (20, 20, 20) × (slot + 1), whose camera draws into the
    /// slot's render texture; none for no record or an unusable one.
    /// </summary>
    public GameObject? ShowSkinModel(SkinInfo? info, int renderTexId)
    {
        if (info is null || info.PlayerType == ChildOrSnack.NULL) return null;
        var template = info.ShowSkinModel;
        if (template is null) return null;
        var go = Instantiate(template);
        go.transform.position = new Vector3(20f, 20f, 20f) * (renderTexId + 1);
        go.transform.rotation = Quaternion.Identity;
        var cam = go.GetComponentInChildren<Camera>(true);
        if (cam is not null)
        {
            cam.targetTexture = RenderTexture.GetNamed(ModelTextureName(renderTexId));
            cam.gameObject.SetActive(true);
        }
        return go;
    }

    public GameObject? GetChildModel(int _id) => Model(allChildSkinInfo, _id);
    public GameObject? GetSnackModel(int _id) => Model(allSnackSkinInfo, _id);

    GameObject? Model(List<SkinInfo> list, int id)
    {
        Load();
        var t = id >= 0 && id < list.Count ? list[id].SkinModel : null;
        return t is null ? null : Instantiate(t);
    }
}
