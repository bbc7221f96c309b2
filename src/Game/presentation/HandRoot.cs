namespace Snackhouse.Game;

/// <summary>
/// Content tool: makes a character model's attachment points, "Root" in the right hand (what it holds)
/// and "MouthPosition" in the head (where an eaten snack goes), and hands them to the character.
/// </summary>
public class HandRoot : Behaviour
{
    public BaseControl? control;

    public void SetRootPath() => FindAndSetRoot(transform, "Bip001 R Hand", "Root");
    public void SetMouthPath() => FindAndSetRoot(transform, "Bip001 Head", "MouthPosition");

    /// <summary>Adds an empty <paramref name="newChildName"/> under the first node named <paramref name="_parentName"/> of each branch.</summary>
    public void FindAndSetRoot(Transform _parent, string _parentName, string newChildName)
    {
        for (int i = 0; i < _parent.childCount; i++)
        {
            var c = _parent.GetChild(i);
            if (c.gameObject.name != _parentName)
            {
                FindAndSetRoot(c, _parentName, newChildName);
                continue;
            }
            var node = new GameObject(newChildName).transform;
            node.SetParent(c, false);
            node.localPosition = Vector3.Zero;
            node.localRotation = Quaternion.Identity;
            node.localScale = Vector3.One;
            if (control is not null)
            {
                if (newChildName == "Root") control.rightHandRoot = node;
                else if (control is ChildControl child) child.MouthPosition = node;
            }
            Log.Info(newChildName + " Ok");
            return;
        }
    }
}
