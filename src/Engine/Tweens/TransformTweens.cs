using System.Numerics;

namespace BlobMerge.Engine;

/// <summary>Tweens of transforms and rect transforms; each tween's target is the transform it moves.</summary>
public static class TransformTweens
{
    public static ValueTween<Vector3> TweenLocalMove(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, endValue, duration).SetTarget(t);

    public static ValueTween<float> TweenLocalMoveX(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, endValue, duration).SetTarget(t);

    public static ValueTween<float> TweenLocalMoveY(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, endValue, duration).SetTarget(t);

    public static ValueTween<Vector3> TweenScale(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, endValue, duration).SetTarget(t);

    /// <summary>A uniform local scale on all three axes.</summary>
    public static ValueTween<Vector3> TweenScale(this Transform t, float endValue, float duration) =>
        t.TweenScale(new Vector3(endValue), duration);

    public static ValueTween<float> TweenScaleX(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.LocalScale.X, v => t.LocalScale = t.LocalScale with { X = v }, endValue, duration).SetTarget(t);

    public static ValueTween<float> TweenScaleY(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.LocalScale.Y, v => t.LocalScale = t.LocalScale with { Y = v }, endValue, duration).SetTarget(t);

    /// <summary>Local rotation along the shortest arc.</summary>
    public static ValueTween<Quaternion> TweenLocalRotate(this Transform t, Quaternion endValue, float duration) =>
        Tween.To(() => t.LocalRotation, v => t.LocalRotation = v, endValue, duration).SetTarget(t);

    /// <summary>
    /// Local rotation about z to an angle in degrees, turning through every angle in between (0 → 360 is a
    /// full turn). The start angle is read from a rotation about z alone.
    /// </summary>
    public static ValueTween<float> TweenRotateZ(this Transform t, float endDegrees, float duration) =>
        Tween.To(() => ZDegrees(t.LocalRotation),
            v => t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v * MathF.PI / 180f),
            endDegrees, duration).SetTarget(t);

    public static ValueTween<Vector2> TweenAnchorPos(this RectTransform t, Vector2 endValue, float duration) =>
        Tween.To(() => t.AnchoredPosition, v => t.AnchoredPosition = v, endValue, duration).SetTarget(t);

    public static ValueTween<float> TweenAnchorPosX(this RectTransform t, float endValue, float duration) =>
        Tween.To(() => t.AnchoredPosition.X, v => t.AnchoredPosition = t.AnchoredPosition with { X = v }, endValue, duration).SetTarget(t);

    public static ValueTween<float> TweenAnchorPosY(this RectTransform t, float endValue, float duration) =>
        Tween.To(() => t.AnchoredPosition.Y, v => t.AnchoredPosition = t.AnchoredPosition with { Y = v }, endValue, duration).SetTarget(t);

    /// <summary>Shakes the local scale and returns it to its start; see <see cref="ShakeTween"/>.</summary>
    public static ShakeTween ShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Tween.Shake(() => t.LocalScale, v => t.LocalScale = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(t);

    /// <summary>Kills the transform's tweens, optionally completing them; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tween.Kill(t, complete);

    static float ZDegrees(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
}
