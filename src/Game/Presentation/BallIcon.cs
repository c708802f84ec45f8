using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>One goal icon: the bubble picture, the goal's number and a check mark.</summary>
public sealed class BallIcon : Component
{
    public required Image _ball { get; init; }
    public required Text _number { get; init; }
    public required Image _check { get; init; }
    public Sprite? _ballSprite { get; init; }

    /// <summary>The goal code's colour-blind symbol, under the icon where it cannot hide the number.</summary>
    public Image? _symbol { get; init; }

    /// <summary>Labels wider than this share of the icon shrink to fit.</summary>
    const float NumberWidthShare = 0.8f;

    float? _numberFontSize;

    /// <summary>Shows a goal; <paramref name="number"/> is a merge value, shown as the bubbles show it.</summary>
    public void UpdateState(Vector4 color, Sprite? sprite, int number, bool complete, Sprite? symbol = null)
    {
        if (_symbol is not null)
        {
            _symbol.Sprite = symbol;
            _symbol.GameObject.SetActive(symbol is not null);
        }
        if (sprite is not null)
        {
            _ball.Sprite = sprite;
            _ball.Color = Color.White;
        }
        else
        {
            _ball.Sprite = _ballSprite;
            _ball.Color = Color.FromVector4(color);
        }
        _number.Content = IGameRule.MergeValueToDisplayText(number);
        FitNumber();
        Complete(complete);
    }

    void FitNumber()
    {
        _numberFontSize ??= _number.FontSize;
        _number.FontSize = _numberFontSize.Value;
        var room = GameObject.RectTransform.Size.X * NumberWidthShare;
        var width = _number.PreferredWidth;
        if (width > room) _number.FontSize *= room / width;
    }

    public void Complete(bool complete)
    {
        _number.GameObject.SetActive(!complete);
        _check.Enabled = complete;
    }

    const float StampScale = 20f;
    const float ReducedMotionStampScale = 1.5f;

    /// <summary>
    /// Stamps the check onto the icon: it lands from twenty times its size, faint while it is large, and
    /// the icon draws above its neighbours meanwhile.
    /// </summary>
    public void PlayComplete()
    {
        Complete(true);
        Transform.SetAsLastSibling();
        var check = _check.Transform;
        check.KillTweens();
        // With reduced motion the check only settles from a little larger, in the same time.
        check.LocalScale = Vector3.One * (AccessibilitySettings.reducedMotion ? ReducedMotionStampScale : StampScale);
        FadeByScale();
        check.TweenScale(Vector3.One, 0.4f).SetEase(Ease.InCubic).OnUpdate(FadeByScale).OnComplete(FadeByScale);
    }

    void FadeByScale()
    {
        if (!_check.IsAlive()) return;
        var scale = MathF.Max(1f, _check.Transform.LocalScale.X);
        _check.Color = _check.Color.WithAlpha(1f / MathF.Sqrt(scale));
    }
}
