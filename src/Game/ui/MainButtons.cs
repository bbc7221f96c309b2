using Snackhouse.Engine;

namespace Snackhouse.Game;

/// <summary>Marks a screen's main button so Enter and Space press it (see <see cref="MainButton"/>).</summary>
public static class MainButtons
{
    public static void Mark(Button? button)
    {
        if (button is null || button.GetComponent<MainButton>() is not null) return;
        button.gameObject.AddComponent<MainButton>();
    }
}
