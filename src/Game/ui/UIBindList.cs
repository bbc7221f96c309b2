namespace Snackhouse.Game;

/// <summary>
/// The binding list of a panel asset: the widgets its panel class binds, in the order the class
/// declares its bound fields. Made with the content from the node names (<see cref="UIBinder.BuildBindList"/>).
/// </summary>
public class UIBindList : Behaviour
{
    public List<Component?> bindComponents = new();
}
