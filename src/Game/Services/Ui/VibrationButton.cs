using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Olvane.HyperCasual;

/// <summary>An on/off toggle for vibration: the icon shows the state, a click flips it and reports the new one.</summary>
public sealed class VibrationButton : Component
{
    public RectTransform root = null!;
    public Button button = null!;
    public Image iconImage = null!;
    public Sprite? onSprite;
    public Sprite? offSprite;
    Action<bool>? onChange;
    bool on;

    public bool On => on;

    public void ManunalStart(bool initialState, bool visible, Action<bool>? onChange)
    {
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            on = !on;
            UpdateView();
            this.onChange?.Invoke(on);
        });
        on = initialState;
        root.LocalScale = visible ? Vector3.One : Vector3.Zero;
        this.onChange = onChange;
        UpdateView();
    }

    public void UpdateView() => iconImage.Sprite = on ? onSprite : offSprite;
}
