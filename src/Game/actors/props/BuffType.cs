namespace Snackhouse.Game;

/// <summary>A pick-up a point may place, and whether it is offered.</summary>
[Serializable]
public class BuffType
{
    public GameObject? buff;
    public bool canShow = true;
}
