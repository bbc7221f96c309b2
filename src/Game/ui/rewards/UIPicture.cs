namespace Snackhouse.Game.MyUI;

/// <summary>Gives the image on its node the picture at a resource path when the node is made.</summary>
public class UIPicture : Behaviour
{
    /// <summary>Resource path of the PNG, without extension ("Texture/Chest").</summary>
    public string picture = "";

    protected override void Awake()
    {
        var img = GetComponent<Image>();
        if (img is not null && picture.Length > 0) img.sprite = RewardNames.Picture(picture);
    }
}
