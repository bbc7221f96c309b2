namespace Snackhouse.Game.MyUI;

/// <summary>Small helpers for the models the reward screens put on show.</summary>
public static class RewardShowcase
{
    /// <summary>Puts "Weapon/{weapon}" into the showcase model's hand ("Root"); the old one goes.</summary>
    public static GameObject? ShowWeapon(GameObject model, EWeapon weapon)
    {
        if (weapon is < EWeapon.Hammer or > EWeapon.Wrench)
        {
            Log.Warning("不是小孩武器");
            return null;
        }
        var hand = model.transform.FindDeep("Root");
        if (hand is null) return null;
        for (int i = hand.childCount - 1; i >= 0; i--) EngineObject.Destroy(hand.GetChild(i).gameObject);
        var template = SceneFile.LoadPrefab("Weapon/" + weapon);
        if (template is null) return null;
        var w = EngineObject.Instantiate(template, hand, false);
        w.transform.localPosition = Vector3.Zero;
        w.transform.localRotation = Quaternion.Identity;
        return w;
    }

    /// <summary>Switches off what makes a character act, so a model stands still as an exhibit.</summary>
    public static void MakeStill(GameObject model)
    {
        foreach (var a in model.GetComponentsInChildren<NavMeshAgent>(true)) a.enabled = false;
        foreach (var c in model.GetComponentsInChildren<BaseControl>(true)) c.enabled = false;
        foreach (var r in model.GetComponentsInChildren<Rigidbody>(true)) r.isKinematic = true;
    }
}
