namespace Snackhouse.Game;

/// <summary>
/// A snack that starts the level soiled, as if it had been in a toilet: dirty and protected, so the
/// first bite makes the child sick instead of eating it.
/// </summary>
public class DirtyAtStart : Behaviour
{
    // Soiled on the first frame, after the snack has set up its own material.
    protected override void Update()
    {
        enabled = false;
        var snack = GetComponent<SnackControl>();
        if (snack is null)
        {
            Log.Warning($"{name}: DirtyAtStart needs a snack");
            return;
        }
        if (snack.IsDirty) return;
        snack.PlayerHealth += 1;
        snack.SetDirtyMat();
    }
}
