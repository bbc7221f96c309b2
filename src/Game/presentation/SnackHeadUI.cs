/*
 * Fills in a snack's flag and name once at start, then holds them above the followed object each
 * frame until it is gone or inactive.
 */
namespace Snackhouse.Game;

/// <summary>The flag and name floating over a snack; it goes when its snack is eaten.</summary>
public class SnackHeadUI : Behaviour
{
    public const float Height = 1.3f;

    public Transform? fllowObject;
    public WorldIcon? countryImg;
    public WorldLabel? snackName;
    public bool canFollow = true;

    /// <summary>
    /// Kill counters are placed first, so this label gives way to them.
    /// </summary>
    protected override void OnEnable() => WorldLabelLayout.Add(this, killCounter: false);

    protected override void OnDisable() => WorldLabelLayout.Remove(this);

    protected override void Start()
    {
        var control = fllowObject is null ? null : fllowObject.gameObject.GetComponent<BaseControl>();
        if (control is null)
        {
            Log.Warning($"SnackHeadUI '{gameObject.name}': its follow object is not a character; the label stays blank");
            return;
        }
        var info = CountryManager.Instance.GetInfo(control);
        if (countryImg is not null) countryImg.picture = info.countryIcon;
        if (snackName is not null) snackName.text = info.name;
    }

    protected override void LateUpdate()
    {
        if (!canFollow) return;
        if (fllowObject is null || !IsAlive(fllowObject) || !fllowObject.gameObject.activeInHierarchy)
        {
            // This also triggers OnDisable, which takes the label out of the layout.
            gameObject.SetActive(false);
            return;
        }
        // Assigned afresh each frame because WorldLabelLayout adds its lift to this position,
        // which would otherwise pile up.
        transform.position = fllowObject.position + new Vector3(0f, Height, 0f);
    }
}
