namespace BlobMerge.Engine.Tests.Tweens;

/// <summary>A float to tween, with a linear tween helper so values are easy to predict.</summary>
sealed class Box
{
    public float Value;

    public ValueTween<float> To(float end, float duration) =>
        Tween.To(() => Value, v => Value = v, end, duration).SetEase(Ease.Linear);
}

/// <summary>Runs an action in its per-frame call, to do things at a chosen point of the frame.</summary>
sealed class FrameHook : Component
{
    public Action? OnFrame;
    protected override void Update() => OnFrame?.Invoke();
}
