/*
 * Awake hooks one permanent listener that looks up the stored action at click time, so that action
 * can change without touching the button.
 */
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace GameKit.Scripts.Views.Ui;

/// <summary>A button with one replaceable click action and a swappable image.</summary>
public sealed class ButtonView : Component
{
    public Button? _button { get; init; }
    public Image? _image { get; init; }
    Action? _onClick;

    public Button? button => _button;

    protected override void Awake()
    {
        if (_button is not null) _button.OnClick.AddListener(OnClick);
    }

    /// <summary>
    /// Overwrites the earlier action instead of adding to it; clicks before the first call do
    /// nothing.
    /// </summary>
    public void Initialize(Action onClick) => _onClick = onClick;

    public void OnClick() => _onClick?.Invoke();

    /// <summary>
    /// A null sprite is assigned as is; a missing image only logs an error.
    /// </summary>
    public void SetSprite(Sprite? sprite)
    {
        if (_image is null)
        {
            Log.Error("_imageの参照が無いですね");
            return;
        }
        _image.Sprite = sprite;
    }
}
