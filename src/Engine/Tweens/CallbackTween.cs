namespace BlobMerge.Engine;

/// <summary>A zero-length tween that runs an action when reached: a delayed call, or a callback in a sequence.</summary>
sealed class CallbackTween(TweenManager manager, Action action) : Tween(manager)
{
    public override float Duration => 0;

    private protected override void Render(int loop, float time) { }

    private protected override void OnReachedEnd() => Invoke(action);
}
