namespace Snackhouse.Game;

/// <summary>The camera parameter sets of a level, beside the rig; <see cref="parmId"/> picks the one in use.</summary>
public class CameraSetting : Behaviour
{
    public Camera? cam;
    public int parmId;
    public CamParm[] camParms = Array.Empty<CamParm>();

    /// <summary>True when <see cref="parmId"/> names a set.</summary>
    public bool HasParm => camParms is not null && parmId >= 0 && parmId < camParms.Length && camParms[parmId] is not null;

    CamParm Current => camParms[parmId];

    public Vector3 CurChildOffset() => Current.childOffset;
    public Vector3 CurSnackOffset() => Current.snackOffset;
    public Vector3 CurCameraEuler() => Current.camEuler;

    /// <summary>Content tool: copies the set <see cref="parmId"/> into the rig of the camera.</summary>
    public void SetCamParm()
    {
        if (cam is null) cam = GetComponentInParent<Camera>();
        if (cam is null)
        {
            Log.Warning("No get cam");
            return;
        }
        if (!HasParm) return;
        var rig = cam.GetComponent<FllowObject>();
        if (rig is null)
        {
            Log.Warning("set cam parm error");
            return;
        }
        var p = Current;
        rig.childOffset = p.childOffset;
        rig.snakeOffset = p.snackOffset;
        cam.transform.localEulerAngles = p.camEuler;
        Log.Info("set cam parm OK");
    }
}
