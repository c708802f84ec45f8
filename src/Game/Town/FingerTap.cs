using System.Collections;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>A finger that taps on the spot by swapping its two poses.</summary>
public sealed class FingerTap : Component
{
    const float PoseSeconds = 0.2f;

    public Sprite? _finger_sprite_1 { get; init; }
    public Sprite? _finger_sprite_2 { get; init; }
    public required Image _finger { get; init; }
    Routine? _tap;

    // A tap asked for while the finger was still being created keeps running.
    protected override void Awake()
    {
        if (_tap is null) Hide();
    }

    public void Show(float delay)
    {
        StopRoutine(_tap);
        // Shown again after a hide by deactivation: no still finger before the delay is over.
        _finger.Enabled = false;
        _tap = StartRoutine(CoTap(delay));
    }

    public void Hide()
    {
        _finger.Enabled = false;
        StopRoutine(_tap);
        _tap = null;
    }

    IEnumerator CoTap(float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        _finger.Enabled = true;
        _finger.Sprite = _finger_sprite_2;
        while (true)
        {
            yield return new WaitForSeconds(PoseSeconds);
            _finger.Sprite = _finger_sprite_1;
            yield return new WaitForSeconds(PoseSeconds);
            _finger.Sprite = _finger_sprite_2;
        }
    }
}
