namespace Snackhouse.Game.MyUI;

/// <summary>Small helpers for the models the reward screens put on show.</summary>
public static class RewardShowcase
{
    /// <summary>The soft card colour behind a showcase on the reward screens (its camera clears to it).</summary>
    public static readonly Color CardColor = new(0.42f, 0.33f, 0.62f, 1f);

    /// <summary>Gives a showcase's camera the reward screens' card colour instead of a black clear.</summary>
    public static void Backdrop(GameObject? showcase)
    {
        var cam = showcase?.GetComponentInChildren<Camera>(true);
        if (cam is not null) cam.backgroundColor = CardColor;
    }

    /// <summary>Switches off what makes a character act, so a model stands still as an exhibit.</summary>
    public static void MakeStill(GameObject model)
    {
        foreach (var a in model.GetComponentsInChildren<NavMeshAgent>(true)) a.enabled = false;
        foreach (var c in model.GetComponentsInChildren<BaseControl>(true)) c.enabled = false;
        foreach (var r in model.GetComponentsInChildren<Rigidbody>(true)) r.isKinematic = true;
    }
}
