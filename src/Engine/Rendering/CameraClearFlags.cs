namespace Snackhouse.Engine;

/// <summary>What a camera clears before drawing. There is no sky: Skybox clears to the background colour.</summary>
public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }
