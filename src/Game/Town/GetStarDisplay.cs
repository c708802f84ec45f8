/*
 * Shows the player's star count and plays the reward in which gems fly into the counter.
 * UpdateStarQuantity copies the saved amount into _starQuantity. PlayRewardAnimation measures the
 * gain against that value, launches the gems and then awaits PlayNumberAnimation, which counts the
 * text up and stores the new amount at the end. The field must therefore still hold the old amount
 * when the animation starts.
 */
using System.Globalization;
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>The star counter: stars burst from the screen centre and fly into it while the number counts up.</summary>
public sealed class GetStarDisplay : Component
{
    const float BurstOut = 0.3f;
    const float FlyIn = 0.5f;
    const float ReducedMotionSpread = 0.2f;

    public required Text _amountText { get; init; }
    public required RectTransform _gemContainer { get; init; }
    public RectTransform[] _gemTransforms { get; init; } = [];
    public Image? _backgroundImage { get; init; }
    int _starQuantity;

    public static readonly Color BackgroundColor = new(0.29803923f, 0.38431373f, 0.972549f, 0.7372549f);

    public int starQuantity => _starQuantity;

    protected override void Start()
    {
        if (_backgroundImage is not null) _backgroundImage.Color = BackgroundColor;
    }

    public void UpdateStarQuantity()
    {
        _starQuantity = Common.gameData.ownedStarQuantity;
        _amountText.Content = _starQuantity.ToString(CultureInfo.InvariantCulture);
    }

    public async Task PlayRewardAnimation(int toStarQuantity)
    {
        var device = EngineHost.Current.Device;
        var centre3 = _gemContainer.InverseTransformPoint(new Vector3(device.RenderWidth * 0.5f, device.RenderHeight * 0.5f, 0));
        var centre = new Vector3(centre3.X, centre3.Y, 0);
        // The gain is taken in long so that the subtraction cannot overflow, then capped by the
        // gems at hand: a gain of 12 with 8 gems launches 8. A zero or negative gain skips the
        // loop, and with it the division by count.
        var count = (int)Math.Min((long)toStarQuantity - _starQuantity, _gemTransforms.Length);
        var random = EngineHost.Current.Random.Cosmetic;
        var (min, max) = count <= 5 ? (3f, 3.5f) : (1.5f, 2f);
        for (var i = 0; i < count; i++)
        {
            var gem = _gemTransforms[i];
            gem.GameObject.SetActive(true);
            gem.LocalScale = new Vector3(random.Range(min, max));
            gem.LocalPosition = centre;
            var angle = i * 360f / count * MathF.PI / 180f;
            var direction = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
            var r = random.Value;
            // Squaring r crowds the gems towards the outer end of the 10 to 300 range: r = 0.5
            // gives 10 + 290 * 0.75 = 227.5.
            var distance = 10f + 290f * Math.Clamp(1f - r * r, 0f, 1f);
            // Reduced motion: the gems stay near the centre; the flight keeps its timing, which the reward waits for.
            if (AccessibilitySettings.reducedMotion) distance *= ReducedMotionSpread;
            var sequence = Tween.Sequence();
            sequence.Append(gem.TweenLocalMove(centre + direction * distance, BurstOut).SetEase(Ease.OutCubic));
            sequence.Append(gem.TweenLocalMove(Vector3.Zero, FlyIn).SetEase(Ease.InQuad));
            sequence.Join(gem.TweenScale(1f, FlyIn).SetEase(Ease.InQuad));
            sequence.AppendCallback(() => gem.GameObject.SetActive(false));
            sequence.SetTarget(gem);
        }
        // The gem tweens are not awaited. They take 0.3 + 0.5 = 0.8 seconds, while the count
        // starts after 0.5 and ends at 1.0, so awaiting the count outlasts them.
        await PlayNumberAnimation(toStarQuantity, 0.5f, 0.5f);
    }

    public async Task PlayNumberAnimation(int toStarQuantity, float duration, float delay)
    {
        float shown = _starQuantity;
        var tween = Tween.To(() => shown, v =>
            {
                shown = v;
                _amountText.Content = ((int)v).ToString(CultureInfo.InvariantCulture);
            }, toStarQuantity, duration)
            .SetDelay(delay)
            .SetTarget(this)
            .OnComplete(() =>
            {
                // The running text truncates to whole stars, so the exact target is stored and
                // written once more at the end.
                _starQuantity = toStarQuantity;
                _amountText.Content = toStarQuantity.ToString(CultureInfo.InvariantCulture);
            });
        await tween.AwaitCompletion();
    }
}
