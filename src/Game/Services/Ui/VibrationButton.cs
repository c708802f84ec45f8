/*
 * Holds an on/off state and mirrors it in the icon; ManunalStart wires the click and sets the
 * state, and later flips reach the owner through onChange.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Olvane.HyperCasual;

/// <summary>An on/off toggle for vibration: the icon shows the state, a click flips it and reports the new one.</summary>
public sealed class VibrationButton : Component
{
    public required RectTransform root { get; init; }
    public required Button button { get; init; }
    public required Image iconImage { get; init; }
    public Sprite? onSprite { get; init; }
    public Sprite? offSprite { get; init; }
    Action<bool>? onChange;
    bool on;

    public bool On => on;

    public void ManunalStart(bool initialState, bool visible, Action<bool>? onChange)
    {
        // Without this, a second ManunalStart would leave two handlers and one click would flip
        // the state twice.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            on = !on;
            UpdateView();
            this.onChange?.Invoke(on);
        });
        on = initialState;
        // Zero scale hides the root without deactivating it.
        root.LocalScale = visible ? Vector3.One : Vector3.Zero;
        this.onChange = onChange;
        UpdateView();
    }

    public void UpdateView() => iconImage.Sprite = on ? onSprite : offSprite;
}
