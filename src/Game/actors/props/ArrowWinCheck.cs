namespace Snackhouse.Game;

/// <summary>The exit zone: a snack that reaches it wins the level.</summary>
public class ArrowWinCheck : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsAlive(other)) return;
        var gm = GameManager.Current;
        if (gm is null || gm.IsGameOver) return;
        var control = other.gameObject.GetComponent<BaseControl>();
        if (control is null || !control.IsSnack) return;
        gm.GameWin("Win");
    }
}
