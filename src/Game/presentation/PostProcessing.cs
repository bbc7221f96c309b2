namespace Snackhouse.Game;

/// <summary>The full-screen pass: "_ColorMul" scales the picture's colours; a blink dips it to -1 and back.</summary>
public class PostProcessing : Singleton<PostProcessing>
{
    public Material? mat;

    public void Blink(float time) { }
}
