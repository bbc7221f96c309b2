namespace Snackhouse.Game;

/// <summary>The opening camera shot of level 1: a view from across the room, then over to the player.</summary>
public class LvRule : Behaviour
{
    protected override void Start()
    {
        if (LevelScenes.level.Value != 1) return;
        _ = FindObjectOfType<ParentControl>();
        var cam = FllowObject.Get(0);
        if (cam is null)
        {
            Log.Warning("LvRule: the level has no camera holder");
            return;
        }
        cam.transform.position = new Vector3(10f, 5f, -1f);
        cam.transform.rotation = Rotation.Euler(40f, -180f, 0f);
        this.AttachTimer(1f, () =>
        {
            if (!IsAlive(cam)) return;
            if (GameManager.Current?.localPlayer is { } p) cam.target = p.transform;
            SetLocalPlayer.UseFllowNow = true;
            cam.transform.DoRotate(cam.cameraRot, 1f);
        });
    }
}
