using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>A tutorial pointer: a pulsing circle around its target and a tapping finger on it.</summary>
public sealed class TutorialCircleFinger : Component
{
    public required FingerTap _fingerTap { get; init; }
    public required Image _hintCircle { get; init; }
    Sequence? _hintSequence;

    public bool hintShown => _hintCircle.Enabled;

    public void SetHintShown(bool shown)
    {
        _hintCircle.Enabled = shown;
        if (shown)
        {
            if (_hintSequence is not { IsActive: true })
            {
                var circle = _hintCircle.Transform;
                _hintSequence = Tween.Sequence();
                _hintSequence.Append(circle.TweenScale(1.2f, 0.2f));
                _hintSequence.Append(circle.TweenScale(1f, 0.2f));
                _hintSequence.SetLoops(-1, LoopType.Yoyo).SetTarget(circle);
            }
            Transform.SetAsLastSibling();
            _ = PlayFingerTapAnimation(false, 0);
            return;
        }
        _hintSequence?.Kill();
        _hintSequence = null;
        _fingerTap.GameObject.SetActive(false);
    }

    public void SetFingerShown(bool shown)
    {
        _hintCircle.Enabled = false;
        if (shown) _ = PlayFingerTapAnimation(false, 0);
        else _fingerTap.GameObject.SetActive(false);
    }

    public void PlayFingerTapAnimation(float delay)
    {
        _fingerTap.GameObject.SetActive(true);
        _fingerTap.Show(delay);
    }

    /// <param name="loop">Kept for callers; the finger taps until it is hidden either way.</param>
    /// <param name="waitMilliSeconds">How long the returned task waits after the finger appears.</param>
    public async Task PlayFingerTapAnimation(bool loop, int waitMilliSeconds)
    {
        Transform.SetAsLastSibling();
        _fingerTap.GameObject.SetActive(true);
        _fingerTap.Show(0);
        if (waitMilliSeconds > 0) await EngineHost.Current.Awaiters.DelayMilliseconds(waitMilliSeconds, ct: DestroyCancellationToken);
    }
}
