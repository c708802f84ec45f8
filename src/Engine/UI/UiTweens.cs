namespace BlobMerge.Engine.UI;

/// <summary>Tweens of alpha groups and graphic colours; each tween's target is the component it changes.</summary>
public static class UiTweens
{
    public static ValueTween<float> TweenAlpha(this CanvasGroup group, float endValue, float duration) =>
        Tween.To(() => group.Alpha, v => group.Alpha = v, endValue, duration).SetTarget(group);

    public static ValueTween<System.Numerics.Vector4> TweenColor(this Graphic graphic, Color endValue, float duration) =>
        Tween.To(() => graphic.Color.ToVector4(), v => graphic.Color = Color.FromVector4(v), endValue.ToVector4(), duration).SetTarget(graphic);

    /// <summary>The colour's alpha alone.</summary>
    public static ValueTween<float> TweenFade(this Graphic graphic, float endAlpha, float duration) =>
        Tween.To(() => graphic.Color.A, v => graphic.Color = graphic.Color.WithAlpha(v), endAlpha, duration).SetTarget(graphic);
}
