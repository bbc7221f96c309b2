namespace Snackhouse.Engine;

/// <summary>How a scene load treats the loaded scenes; the engine loads in single mode only.</summary>
public enum LoadSceneMode
{
    Single = 0,
    Additive = 1,
}
