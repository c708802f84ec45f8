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

    public RectTransform _root = null!;
    public Text _text = null!;
    public Image? _symbol;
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
        if (ReferenceEquals(_symbolPlacedFor, _text.Content)) return;
        _symbolPlacedFor = _text.Content;
        var room = show ? SymbolRoom : 0;
        _text.RectTransform.AnchoredPosition = new Vector2(-room / 2, 0);
        if (show) _symbol.RectTransform.AnchoredPosition = new Vector2((_text.PreferredWidth - room) / 2 + room - SymbolSize / 2, 0);
    }

    float SymbolSize => _symbol?.RectTransform.SizeDelta.X ?? 0;

    /// <summary>Shows the label; a shrink still running from its last use is stopped, so it cannot hide it again.</summary>
    public void Prepare()
    {
        StopHide();
        _root.GameObject.SetActive(true);
    }

    public bool IsUse() => _root.GameObject.IsAlive() && _root.GameObject.ActiveSelf;

    public void SetText(string value) => _text.Content = value;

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

    string? _measuredText;
    float _measuredWidth;

    /// <summary>The text's own width, measured once per text: labels are fitted every frame, their numbers rarely change.</summary>
    float TextWidth
    {
        get
        {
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

    /// <summary>Shrinks the label (never grows it) until it is at most <paramref name="width"/> screen pixels wide.</summary>
    public void FitWithin(float width)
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
