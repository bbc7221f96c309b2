using System.Globalization;

namespace Snackhouse.Game;

/// <summary>One skin of a role: its number, how it is unlocked, and its icon and models loaded on first use.</summary>
[Serializable]
public class SkinInfo : Asset
{
    public string SkinName = "";
    public int ID;
    public ChildOrSnack PlayerType = ChildOrSnack.Child;
    public GetWay getWay = GetWay.WatchAd;
    public int CoinCost;
    public int LookAdCount = 1;
    [NonSerialized] Texture2D? icon;
    [NonSerialized] Sprite? iconSprite;
    [NonSerialized] GameObject? skinModel;
    [NonSerialized] GameObject? showSkinModel;

    string Path(string folder) => string.Format(CultureInfo.InvariantCulture, folder + "/{0}{1}", PlayerType, ID);

    /// <summary>"Icon/{role}{id}"; a missing picture gives none and is tried again next time.</summary>
    public Texture2D? Icon => icon ??= Resources.Load<Texture2D>(Path("Icon"));

    /// <summary>The icon as a picture for images; none while the icon's file is missing.</summary>
    public Sprite? IconSprite => iconSprite ??= Icon is null ? null : Sprite.FromResource(Path("Icon"));

    /// <summary>"Model/{role}{id}": the playable character template.</summary>
    public GameObject? SkinModel => EngineObject.IsAlive(skinModel) ? skinModel : skinModel = SceneFile.LoadPrefab(Path("Model"));

    /// <summary>"ModelShow/{role}{id}": the showcase template.</summary>
    public GameObject? ShowSkinModel => EngineObject.IsAlive(showSkinModel) ? showSkinModel : showSkinModel = SceneFile.LoadPrefab(Path("ModelShow"));
}
