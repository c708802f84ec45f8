using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>One number label: a root that is shown, scaled and hidden, and the text on it.</summary>
public sealed class BallNumberTextView : Component
{
    const float HideDuration = 0.24f;

    /// <summary>Gap between the number and its colour-blind symbol, in label units.</summary>
    public const float SymbolGap = 6f;

    public required RectTransform _root { get; init; }
    public required Text _text { get; init; }
    public Image? _symbol { get; init; }
    Tween? _hide;
    string? _symbolPlacedFor;

    public string text => _text.Content;

    /// <summary>
    /// The symbol sits right of the number, inside the scaled root so it grows with the bubble; the two are
    /// centred together on the bubble, and the pair is laid out again whenever the number changes width,
    /// so the symbol never covers a digit.
    /// </summary>
    public void SetSymbol(Sprite? sprite)
    {
        if (_symbol is null) return;
        var show = sprite is not null;
        if (_symbol.GameObject.ActiveSelf != show)
        {
            _symbol.GameObject.SetActive(show);
            _symbolPlacedFor = null;
        }
        if (show) _symbol.Sprite = sprite;
        PlaceSymbol();
    }

    void PlaceSymbol()
    {
        if (_symbol is null || ReferenceEquals(_symbolPlacedFor, _text.Content)) return;
        _symbolPlacedFor = _text.Content;
        var show = _symbol.GameObject.ActiveSelf;
        var room = show ? SymbolRoom : 0;
        _text.RectTransform.AnchoredPosition = new Vector2(-room / 2, 0);
        if (show) _symbol.RectTransform.AnchoredPosition = new Vector2((TextWidth - room) / 2 + room - SymbolSize / 2, 0);
    }

    float SymbolSize => _symbol?.RectTransform.SizeDelta.X ?? 0;

    /// <summary>Shows the label; a shrink still running from its last use is stopped, so it cannot hide it again.</summary>
    public void Prepare()
    {
        StopHide();
        _root.GameObject.SetActive(true);
    }

    public bool IsUse() => _root.GameObject.IsAlive() && _root.GameObject.ActiveSelf;

    string _full = "";
    string _short = "";

    /// <summary>The number to show, and a shorter form for when the whole one would be too small to read.</summary>
    public void SetText(string value, string? shortValue = null)
    {
        _full = value;
        _short = shortValue ?? value;
        _text.Content = value;
    }

    public void Hide()
    {
        StopHide();
        _hide = _root.TweenScale(Vector3.Zero, HideDuration).OnComplete(() =>
        {
            _hide = null;
            HideImmediate();
        });
    }

    public void HideImmediate()
    {
        StopHide();
        if (_root.GameObject.IsAlive()) _root.GameObject.SetActive(false);
    }

    public void Scale(float normalizedScale) => _root.LocalScale = new Vector3(1 + normalizedScale);

    /// <summary>The label's width on screen, outline included, at its present scale.</summary>
    public float ScreenWidth => (TextWidth + 2 * _text.OutlineWidth * _text.FontSize + SymbolRoom) * _root.LossyScale.X;

    // Two texts are measured, the whole number and its short form, which a small label may switch between.
    string? _measuredText, _measuredOther;
    float _measuredWidth, _measuredOtherWidth;

    /// <summary>The text's own width, measured once per text: labels are fitted every frame, their numbers rarely change.</summary>
    float TextWidth
    {
        get
        {
            if (ReferenceEquals(_measuredText, _text.Content) && _measuredText is not null) return _measuredWidth;
            (_measuredText, _measuredOther, _measuredWidth, _measuredOtherWidth) = (_measuredOther, _measuredText, _measuredOtherWidth, _measuredWidth);
            if (!ReferenceEquals(_measuredText, _text.Content) || _measuredText is null)
            {
                _measuredText = _text.Content;
                _measuredWidth = _text.PreferredWidth;
            }
            return _measuredWidth;
        }
    }

    /// <summary>What a shown symbol adds to the label's width, so the fit keeps it on the bubble too.</summary>
    float SymbolRoom => _symbol is { } symbol && symbol.GameObject.ActiveSelf ? SymbolGap + SymbolSize : 0;

    /// <summary>The label's font size (its em) on screen, in pixels.</summary>
    public float ScreenEm => _text.FontSize * _text.Transform.LossyScale.Y;

    /// <summary>
    /// Shrinks the label (never grows it) until it is at most <paramref name="width"/> screen pixels wide;
    /// when the whole number would then stand smaller than <paramref name="smallestEm"/>, the shorter
    /// form is fitted instead.
    /// </summary>
    public void FitWithin(float width, float smallestEm = 0)
    {
        var natural = _root.LocalScale;
        _text.Content = _full;
        Shrink(width);
        if (_short != _full && ScreenEm < smallestEm)
        {
            _root.LocalScale = natural;
            _text.Content = _short;
            Shrink(width);
        }
        PlaceSymbol();
    }

    void Shrink(float width)
    {
        var now = ScreenWidth;
        if (now <= width || now <= 0) return;
        _root.LocalScale *= width / now;
    }

    void StopHide()
    {
        if (_hide is null) return;
        _hide.Kill(complete: false);
        _hide = null;
        if (_root.GameObject.IsAlive()) _root.LocalScale = Vector3.One;
    }
}
