using System.Numerics;

namespace BlobMerge.Engine;

// The entry points game code uses; they act on the running host's tween manager.
public abstract partial class Tween
{
    /// <summary>The ease of every value tween that sets none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    static TweenManager Current => EngineHost.Current.Tweens;

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Current.Add(new ValueTween<float>(Current, getter, setter, endValue, duration, static (a, b, t) => a * (1 - t) + b * t));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Current.Add(new ValueTween<Vector2>(Current, getter, setter, endValue, duration, static (a, b, t) => a * (1 - t) + b * t));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Current.Add(new ValueTween<Vector3>(Current, getter, setter, endValue, duration, static (a, b, t) => a * (1 - t) + b * t));

    /// <summary>Four components, such as an RGBA colour.</summary>
    public static ValueTween<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Current.Add(new ValueTween<Vector4>(Current, getter, setter, endValue, duration, static (a, b, t) => a * (1 - t) + b * t));

    /// <summary>A rotation, along the shortest arc.</summary>
    public static ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Current.Add(new ValueTween<Quaternion>(Current, getter, setter, endValue, duration, static (a, b, t) => Quaternion.Slerp(a, b, t)));

    /// <summary>A vector shake that returns to its start value; see <see cref="ShakeTween"/>.</summary>
    public static ShakeTween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration,
        float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Current.Add(new ShakeTween(Current, getter, setter, duration, strength, vibrato, randomness, fadeOut));

    /// <summary>An empty sequence, playing from the next tween stage; fill it at once.</summary>
    public static Sequence Sequence() => Current.Add(new Sequence(Current));

    /// <summary>Runs an action after a delay, tied to no object unless given a target.</summary>
    public static Tween DelayedCall(float seconds, Action action, bool ignoreTimeScale = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        var call = Current.Add(new CallbackTween(Current, action));
        call.SetDelayCore(seconds);
        call.SetIgnoreTimeScale(ignoreTimeScale);
        return call;
    }

    /// <summary>Kills every top-level tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete) => Current.Kill(target, complete);

    public static void KillAll(bool complete = false) => Current.KillAll(complete);

    /// <summary>True when a top-level tween of this target is active.</summary>
    public static bool IsTweening(object target) => Current.IsTweening(target);
}
