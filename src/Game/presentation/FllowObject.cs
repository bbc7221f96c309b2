namespace Snackhouse.Game;

/// <summary>The camera rig: follows the player's character at a slant, zooms at the start, closes up at the end.</summary>
public class FllowObject : Behaviour
{
    public static Camera? cam;
    public static readonly Dictionary<int, FllowObject> fllowObjectDic = new();

    public bool hasCamAnim = true;
    public Transform? target;
    public Vector3 childOffset = new(0f, 5.5f, 3.4f);
    public Vector3 snakeOffset = new(0f, 6.5f, 3.6f);
    public Vector3 cameraRot = new(55f, -180f, 0f);
    public int InstanceIndex;
    [SerializeField] bool useFllow = true;
    public float speed = 15f;

    public bool UseFllow { get => useFllow; set => useFllow = value; }

    public static FllowObject? Get(int index) => fllowObjectDic.TryGetValue(index, out var f) && IsAlive(f) ? f : null;
    public void FllowNow() { }
    public void Fllow() { }
    public static void StartView() { }
    public static void MoveToTarget() { }
    public void FailEndCamPoint() { }
}
