namespace BlobMerge.Engine;

/// <summary>The easing curves a value tween can follow. <see cref="Tween.DefaultEase"/> is used when none is set.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InCubic,
    OutCubic,
    InBack,
    OutBack,
    OutBounce,
}
