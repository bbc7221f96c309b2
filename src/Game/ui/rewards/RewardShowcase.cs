namespace Snackhouse.Game.MyUI;

/// <summary>Small helpers for the models the reward screens put on show.</summary>
public static class RewardShowcase
{
    /// <summary>Switches off what makes a character act, so a model stands still as an exhibit.</summary>
    public static void MakeStill(GameObject model)
    {
        foreach (var a in model.GetComponentsInChildren<NavMeshAgent>(true)) a.enabled = false;
        foreach (var c in model.GetComponentsInChildren<BaseControl>(true)) c.enabled = false;
        foreach (var r in model.GetComponentsInChildren<Rigidbody>(true)) r.isKinematic = true;
    }
}
