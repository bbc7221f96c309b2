namespace Snackhouse.Game;

/// <summary>One camera parameter set of a level: the camera's local Euler angles and the two role offsets.</summary>
[Serializable]
public class CamParm
{
    public Vector3 camEuler;
    public Vector3 childOffset;
    public Vector3 snackOffset;
}
