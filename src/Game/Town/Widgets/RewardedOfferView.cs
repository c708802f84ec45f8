/*
 * Draws a rewarded offer in its ready or loading look; ManualStart wires the click and text once,
 * then the caller drives ManualUpdate with the current state and frame time.
 */
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>The look of a rewarded offer: a button with its text, a film icon when ready and a spinner while loading.</summary>
public sealed class RewardedOfferView : Component
{
    public Button _button = null!;
    public Text _text = null!;
    public Image? _movieIcon;
    public Image? _loadingIcon;
    public Image? _baseImage;
    public Color _readyColor = Color.White;
    public Color _inactiveColor = Color.White;

    public void ManualStart(Action onDown, string textOverride)
    {
        // Each call adds another listener, so call ManualStart once per button.
        _button.OnClick.AddListener(() => onDown());
        _text.Content = textOverride;
        ManualUpdate(true, 0);
    }

    public void ManualUpdate(bool rewardedReady, float deltaTime)
    {
        if (_movieIcon is not null) _movieIcon.Enabled = rewardedReady;
        if (_loadingIcon is not null)
        {
            _loadingIcon.Enabled = !rewardedReady;
            // Turns by 6 radians per second on top of the current rotation: 0.5 s adds -3 radians,
            // and 0 adds none.
            _loadingIcon.Transform.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, -6f * deltaTime);
        }
        if (_baseImage is not null) _baseImage.Color = rewardedReady ? _readyColor : _inactiveColor;
    }
}
