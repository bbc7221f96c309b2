/*
 * Switches one tab's picture, height, label position and outline together between a chosen and a
 * normal look. SetImg binds the parts first; SetChose and SetNormal differ only in the values they
 * pass to Set, which skips a part that is null.
 */
namespace Snackhouse.Game.MyUI;

/// <summary>The look of one tab of the skin shop: taller and outlined while its grid is shown.</summary>
public sealed class SpBox
{
    public Image? img;
    public Sprite? choseSp, normalSp;
    public Text? text;
    public Outline? outLine;

    public void SetImg(Image? image, Text? label)
    {
        img = image;
        text = label;
        outLine = label?.GetComponent<Outline>();
    }

    public void SetChose() => Set(choseSp, 220f, 21.5f, true);

    public void SetNormal() => Set(normalSp, 160f, 28.8f, false);

    void Set(Sprite? sp, float height, float labelY, bool outline)
    {
        if (img is not null)
        {
            if (sp is not null) img.sprite = sp;
            var rt = (RectTransform)img.transform;
            // The current width is read back and kept, so only the height moves between 160 and
            // 220.
            rt.sizeDelta = new Vector2(rt.sizeDelta.X, height);
        }
        if (text is not null)
        {
            var rt = (RectTransform)text.transform;
            rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, labelY);
        }
        if (outLine is not null) outLine.enabled = outline;
    }
}
