namespace Snackhouse.Engine.RaylibBackend;

/// <summary>The window backend: drawing, input and audio over raylib.</summary>
public static class RaylibBackend
{
}
