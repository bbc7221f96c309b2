namespace Snackhouse.Engine;

/// <summary>
/// A mesh with blend shapes: weight 0..100 of blend shape 0 (fatness) deforms the mesh smoothly.
/// Limbs are separate child objects moved by the animator, so no bone skinning is needed.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh;
    public float[] blendShapeWeights = new float[1];

    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
    public override Mesh? drawnMesh => sharedMesh;

    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index < 0) { Log.Warning($"blend shape {index} does not exist on '{name}'"); return; }
        if (index >= blendShapeWeights.Length) Array.Resize(ref blendShapeWeights, index + 1);
        blendShapeWeights[index] = float.IsNaN(weight) ? 0f : Mathf.Clamp(weight, 0f, 100f);
    }

    public float GetBlendShapeWeight(int index) =>
        index >= 0 && index < blendShapeWeights.Length ? blendShapeWeights[index] : 0f;
}
