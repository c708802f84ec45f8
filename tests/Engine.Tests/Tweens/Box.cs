namespace BlobMerge.Engine.Tests.Tweens;

/// <summary>A float to tween, with a linear tween helper so values are easy to predict.</summary>
sealed class Box
{
    public float Value;

    public ValueTween<float> To(float end, float duration) =>
        Tween.To(() => Value, v => Value = v, end, duration).SetEase(Ease.Linear);
}
