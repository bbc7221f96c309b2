namespace Snackhouse.Game;

/// <summary>An end-of-game camera cut that the scene's own event binding triggers.</summary>
public class GameOverAnimation : Behaviour
{
    public GameObject? sceneGround;
    [NonSerialized] public GameObject? Root;
    public GameObject? Quad;
    public Transform? CameraRoot;
    public Transform? MainCamera;

    protected override void Awake() => Root = transform.Find("Root")?.gameObject;

    /// <summary>True once the cut has started.</summary>
    public bool HasRun { get; private set; }

    public void OnGameOver()
    {
        HasRun = true;
        // Without a camera of its own the cut takes the level's main camera rig.
        if (MainCamera is null || !IsAlive(MainCamera)) MainCamera = FllowObject.Get(0)?.transform;
        Quad?.SetActive(false);
        this.ScheduleTimer(1f, this, static self => self.Cut());
    }

    void Cut()
    {
        if (MainCamera is not null && CameraRoot is not null && IsAlive(MainCamera) && IsAlive(CameraRoot))
        {
            // The end-of-level camera move would drag the camera off the cut.
            MainCamera.DoKill();
            if (MainCamera.GetComponent<FllowObject>() is { } rig) rig.UseFllow = false;
            MainCamera.SetParent(CameraRoot, false);
            MainCamera.localPosition = Vector3.Zero;
            MainCamera.localRotation = Quaternion.Identity;
        }
        sceneGround?.SetActive(false);
        Root?.SetActive(true);
        this.ScheduleTimer(2.1f, this, static self => self.Quad?.SetActive(true));
    }
}
