using System.Globalization;
using System.Numerics;

namespace Snackhouse.Game;

/// <summary>The skin registry's reward side: recording a won or bought skin, and drawing the next reward skin.</summary>
public partial class SkinManager
{
    /// <summary>Records the skin as owned (and chosen when asked); moves the reward role on when this role runs out.</summary>
    public void SaveNewSkin(ChildOrSnack _type, int _id, bool isChose = false)
    {
        OwnershipPass();
        GameData.SetHasSkinId(_type, _id, 1);
        var notOwned = _type == ChildOrSnack.Child ? hasNoChildSkin : hasNoSnackSkin;
        notOwned.Remove(_id);
        if (isChose) GameData.SetChoseSkinId(_type, _id);
        int role = _type == ChildOrSnack.Child ? 0 : 1;
        if (notOwned.Count == 0 && role == nextSkinType)
        {
            var other = role == 0 ? hasNoSnackSkin : hasNoChildSkin;
            nextSkinType = other.Count > 0 ? 1 - role : -1;
        }
    }

    /// <summary>A random not-owned skin ID of the role <see cref="nextSkinType"/>, or −1 when none is left.</summary>
    public int GetNewSkinId()
    {
        OwnershipPass();
        if (nextSkinType < 0) return -1;
        var list = nextSkinType == 0 ? hasNoChildSkin : hasNoSnackSkin;
        if (list.Count == 0)
        {
            Log.Warning((nextSkinType == 0 ? ChildOrSnack.Child : ChildOrSnack.Snack) + " 皮肤不足");
            return -1;
        }
        return list[Random.Range(0, list.Count)];
    }

    /// <summary>After a granted reward skin the next one comes from the other role while it has skins left.</summary>
    public void UpdateNextSkinType()
    {
        OwnershipPass();
        nextSkinType = (nextSkinType + 1) % 2;
        if (nextSkinType < 0) nextSkinType = 0;
        if (NotOwned(nextSkinType).Count > 0) return;
        nextSkinType = 1 - nextSkinType;
        if (NotOwned(nextSkinType).Count == 0) nextSkinType = -1;
    }

    List<int> NotOwned(int role) => role == 0 ? hasNoChildSkin : hasNoSnackSkin;

    /// <summary>
    /// A showcase of the skin far off the level, its camera drawing into "RenderTexture/ModelTexture{slot}";
    /// none for no record, an unusable one, or a missing showcase template.
    /// </summary>
    public GameObject? ShowSkinModel(SkinInfo? info, int renderTexId)
    {
        if (info is null || info.PlayerType == ChildOrSnack.NULL) return null;
        var template = info.ShowSkinModel;
        if (template is null) return null;
        var go = Instantiate(template);
        float k = renderTexId + 1;
        go.transform.position = new Vector3(20f * k, 20f * k, 20f * k);
        go.transform.rotation = Quaternion.Identity;
        var cam = go.GetComponentInChildren<Camera>(true);
        if (cam is not null)
        {
            cam.targetTexture = RenderTexture.GetNamed(ShowcaseTexture(renderTexId));
            cam.gameObject.SetActive(true);
        }
        return go;
    }

    /// <summary>The render texture name of a showcase slot.</summary>
    public static string ShowcaseTexture(int slot) => "RenderTexture/ModelTexture" + slot.ToString(CultureInfo.InvariantCulture);
}
