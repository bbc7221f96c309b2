namespace Snackhouse.Game;

/// <summary>A small spinning pick-up that the children eat on contact.</summary>
public class SmallSnake : Behaviour
{
    const float EatReach = 0.4f;

    public float angle = 180f;

    protected override void Start() => angle = Random.Range(150, 200);

    protected override void Update()
    {
        transform.Rotate(new Vector3(0f, angle * Time.deltaTime, 0f));

        var gm = GameManager.Current;
        if (gm?.childPlayer is null) return;
        var here = transform.position;
        var list = gm.SnackList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsSnack || Vector3.Distance(c.transform.position, here) > EatReach) continue;
            // Stops spinning and waits in the eater's hand until the eater destroys it.
            enabled = false;
            c.EatSmallSnake(gameObject);
            return;
        }
    }
}
