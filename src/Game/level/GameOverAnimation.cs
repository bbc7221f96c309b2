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

    public void OnGameOver()
    {
        Quad?.SetActive(false);
        this.AttachTimer(1f, () =>
        {
            if (MainCamera is not null && CameraRoot is not null)
            {
                MainCamera.SetParent(CameraRoot, false);
                MainCamera.localPosition = Vector3.Zero;
                MainCamera.localRotation = Quaternion.Identity;
            }
            sceneGround?.SetActive(false);
            Root?.SetActive(true);
            this.AttachTimer(2.1f, () => Quad?.SetActive(true));
        });
    }
}
