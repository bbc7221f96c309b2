using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>Tweens of a transform; the transform is the tween's target (see <see cref="Tweens.Kill"/>).</summary>
public static class TransformTweenExtensions
{
    public static Tween DoMove(this Transform t, Vector3 endValue, float duration) =>
        Tweens.ForTransform(t, TweenKind.Move, new Vector4(endValue, 0f), duration);

    public static Tween DoLocalMove(this Transform t, Vector3 endValue, float duration) =>
        Tweens.ForTransform(t, TweenKind.LocalMove, new Vector4(endValue, 0f), duration);

    /// <summary>Turns the world rotation to the Euler angles (degrees) the short way round.</summary>
    public static Tween DoRotate(this Transform t, Vector3 endEuler, float duration) =>
        Tweens.ForTransform(t, TweenKind.Rotate, AsVector(Rotation.Euler(endEuler)), duration);

    public static Tween DoLocalRotate(this Transform t, Vector3 endEuler, float duration) =>
        Tweens.ForTransform(t, TweenKind.LocalRotate, AsVector(Rotation.Euler(endEuler)), duration);

    public static Tween DoScale(this Transform t, Vector3 endValue, float duration) =>
        Tweens.ForTransform(t, TweenKind.Scale, new Vector4(endValue, 0f), duration);

    public static Tween DoScale(this Transform t, float endValue, float duration) =>
        DoScale(t, new Vector3(endValue), duration);

    /// <summary>Shakes the local position and puts it back at the end. <paramref name="vibrato"/>: swings per second; <paramref name="randomness"/>: 0..180 degrees.</summary>
    public static Tween DoShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Shake(t, TweenKind.ShakePosition, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween DoShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Shake(t, TweenKind.ShakePosition, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees per axis and puts it back at the end.</summary>
    public static Tween DoShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Shake(t, TweenKind.ShakeRotation, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween DoShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Shake(t, TweenKind.ShakeRotation, duration, strength, vibrato, randomness, fadeOut);

    public static Tween DoShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Shake(t, TweenKind.ShakeScale, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween DoShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Shake(t, TweenKind.ShakeScale, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Tweens of this transform (it is their target); returns how many were killed.</summary>
    public static int DoKill(this Transform t, bool complete = false) => Tweens.Kill(t, complete);

    static Vector4 AsVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
