/*
 * Points the player at a target with a pulsing ring, run by an endless tween, and a finger, run by
 * a FingerTap routine. Showing either brings the pointer to the front and restarts the tap from
 * its beginning. Hiding the hint kills the tween, while hiding the finger deactivates its object.
 */
using System.Collections;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>A tutorial pointer: a pulsing ring and a tapping finger over a button.</summary>
public sealed class TutorialCircleFinger : Component
{
    public FingerTap _fingerTap = null!;
    public Image _hintCircle = null!;
    Sequence? _hintSequence;

    public bool hintShown => _hintCircle.Enabled;

    public void SetHintShown(bool shown)
    {
        _hintCircle.Enabled = shown;
        if (shown)
        {
            // A repeated show keeps the running pulse instead of stacking a second tween on the
            // same circle.
            if (_hintSequence is null)
            {
                var circle = _hintCircle.Transform;
                _hintSequence = Tween.Sequence();
                _hintSequence.Append(circle.TweenScale(1.2f, 0.2f));
                _hintSequence.Append(circle.TweenScale(1f, 0.2f));
                _hintSequence.SetLoops(-1, LoopType.Yoyo).SetTarget(circle);
            }
            Transform.SetAsLastSibling();
            TownTasks.Forget(PlayFingerTapAnimation(false, 0));
        }
        else
        {
            _hintSequence?.Kill();
            _hintSequence = null;
            _fingerTap.GameObject.SetActive(false);
        }
    }

    public void SetFingerShown(bool shown)
    {
        _hintCircle.Enabled = false;
        if (shown) TownTasks.Forget(PlayFingerTapAnimation(false, 0));
        else _fingerTap.GameObject.SetActive(false);
    }

    public void PlayFingerTapAnimation(float delay)
    {
        // Activate before Show: an Awake running afterwards would call Hide and stop the new tap.
        _fingerTap.GameObject.SetActive(true);
        _fingerTap.Show(delay);
    }

    public async Task PlayFingerTapAnimation(bool loop, int waitMilliSeconds)
    {
        Transform.SetAsLastSibling();
        _fingerTap.GameObject.SetActive(true);
        _fingerTap.Show(0);
        // Only the returned task waits here; the finger goes on tapping after it completes.
        if (waitMilliSeconds > 0) await EngineHost.Current.Awaiters.DelayMilliseconds(waitMilliSeconds, ct: DestroyCancellationToken);
    }
}

/// <summary>A finger that taps: two poses swapped every 0.2 s.</summary>
public sealed class FingerTap : Component
{
    public Sprite? _finger_sprite_1;
    public Sprite? _finger_sprite_2;
    public Image _finger = null!;
    Routine? _tap;

    protected override void Awake() => Hide();

    public void Show(float delay)
    {
        // Stops any earlier tap first, so two routines never swap the sprite at once.
        Hide();
        _tap = StartRoutine(CoTap(delay));
    }

    public void Hide()
    {
        _finger.Enabled = false;
        StopRoutine(_tap);
        _tap = null;
    }

    /// <summary>
    /// With a delay of 1 s the finger appears at about 1.0 s in the second pose, takes the first at
    /// 1.2 s and the second again at 1.4 s. The loop has no exit, so Hide must stop it.
    /// </summary>
    IEnumerator CoTap(float delay)
    {
        yield return new WaitForSeconds(delay);
        _finger.Enabled = true;
        _finger.Sprite = _finger_sprite_2;
        while (true)
        {
            yield return new WaitForSeconds(0.2f);
            _finger.Sprite = _finger_sprite_1;
            yield return new WaitForSeconds(0.2f);
            _finger.Sprite = _finger_sprite_2;
        }
    }
}
