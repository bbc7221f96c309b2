using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>Tweens of UI rectangles; the rect transform is the tween's target.</summary>
public static class RectTransformTweenExtensions
{
    public static Tween DoAnchorPos(this RectTransform t, Vector2 endValue, float duration) =>
        Tweens.ForTransform(t, TweenKind.AnchorPos, new Vector4(endValue, 0f, 0f), duration);
}
