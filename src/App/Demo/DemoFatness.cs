using Snackhouse.Engine;

namespace Snackhouse.App.Demo;

/// <summary>Swells and slims the body (blend shape 0) to show fatness.</summary>
public sealed class DemoFatness : Behaviour
{
    SkinnedMeshRenderer? body;

    protected override void Start() => body = GetComponentInChildren<SkinnedMeshRenderer>();

    protected override void Update() =>
        body?.SetBlendShapeWeight(0, 50f + 50f * MathF.Sin(Time.time * 2f));
}
