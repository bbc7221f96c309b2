namespace Snackhouse.Game;

/// <summary>Moves a model or effect to the "Player" render layer and gives its renderers another shader (the showcase's effects).</summary>
public class ChangeShader : Behaviour
{
    /// <summary>Layer number of the "Player" render layer.</summary>
    public const int PlayerLayer = 13;

    /// <summary>Name of the shader to give; empty keeps the renderers' own.</summary>
    public string targetShader = "Unlit";

    public void ChangeTargetShader(bool changeAll = true)
    {
        var shader = string.IsNullOrEmpty(targetShader) ? null : Shader.Find(targetShader);
        if (!changeAll)
        {
            Change(gameObject, shader, onlyWithRenderer: true);
            return;
        }
        Walk(transform, shader);
    }

    static void Walk(Transform t, Shader? shader)
    {
        if (t.gameObject.activeSelf) Change(t.gameObject, shader, onlyWithRenderer: false);
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), shader);
    }

    static void Change(GameObject go, Shader? shader, bool onlyWithRenderer)
    {
        var r = go.GetComponent<Renderer>();
        if (r is null && onlyWithRenderer) return;
        go.layer = PlayerLayer;
        if (r is not null && shader is not null && r.material is { } m) m.shader = shader;
    }
}
