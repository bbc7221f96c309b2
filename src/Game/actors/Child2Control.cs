namespace Snackhouse.Game;

/// <summary>A plainer child eater: no weapons, no visible fattening, and dirt never kills it.</summary>
public class Child2Control : EaterControl
{
    [NonSerialized] public bool noCheck;

    /// <summary>No fatness step: <see cref="EaterControl.FatValue"/> grows but the model never shows it.</summary>
    protected override void Update()
    {
        base.Update();
        CheckColliderUpdate(ProbePoint(0.4f));
        EatCheckUpdate();
        EatStateUpdate();
    }

    protected override bool ChecksPaused => noCheck;

    public void EatSnack(BaseControl? snack) => BiteWhole(snack);
}
