namespace BlobMerge.Engine.Tests.Tweens;

/// <summary>Runs an action in its per-frame call, to do things at a chosen point of the frame.</summary>
sealed class FrameHook : Component
{
    public Action? OnFrame;
    protected override void Update() => OnFrame?.Invoke();
}
