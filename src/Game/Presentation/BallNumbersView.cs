using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;
using Ternwick;

namespace Sorvelle;

/// <summary>
/// The number labels over the bubbles: UI objects on the screen canvas that follow their bubbles each
/// frame, grow with them (never wider than <see cref="LabelShare"/> of the bubble's diameter) and shrink
/// away when their bubble merges into another.
/// </summary>
public sealed class BallNumbersView : Component
{
    /// <summary>A label, outline included, stays within this share of its bubble's diameter.</summary>
    public const float LabelShare = 0.8f;

    public RectTransform _root = null!;
    public Prefab<BallNumberTextView> _ballTextTemplate = null!;
    readonly Dictionary<Ball, BallNumberTextView> _ballTexts = new();
    Camera? _camera;
    BallNumberTextViewPool? _pool;

    public IReadOnlyDictionary<Ball, BallNumberTextView> ballTexts => _ballTexts;
    public IReadOnlyList<BallNumberTextView> pooled => _pool?.pooled ?? [];

    public void Initialize(Camera? mainCamera)
    {
        _camera = mainCamera;
        _pool = new BallNumberTextViewPool();
        _pool.Setup(_ballTextTemplate, _root);
    }

    /// <summary>Makes labels ahead of time until the pool holds <paramref name="count"/>.</summary>
    public void Warm(int count) => _pool?.Prepare(count);

    public void CreateNumber(Ball ballView)
    {
        if (_pool is null || _ballTexts.ContainsKey(ballView)) return;
        _ballTexts[ballView] = _pool.Get();
    }

    public void UpdateText(Ball ballView, string textValue)
    {
        if (!ballView.valid || !_ballTexts.TryGetValue(ballView, out var label) || _camera is null) return;
        var screen = _camera.WorldToScreenPoint(ballView.GetPosition());
        label.Transform.Position = screen;
        label.SetText(textValue);
    }

    /// <summary>Shows <paramref name="symbol"/> beside the bubble's number, or no symbol when it is null.</summary>
    public void UpdateSymbol(Ball ballView, Sprite? symbol)
    {
        if (!ballView.valid || !_ballTexts.TryGetValue(ballView, out var label)) return;
        label.SetSymbol(symbol);
    }

    public void ScaleText(Ball ballView)
    {
        if (!ballView.valid || !_ballTexts.TryGetValue(ballView, out var label)) return;
        label.Scale(ballView.GetNormalizedScale());
        if (_camera is not null) label.FitWithin(LabelShare * ScreenDiameter(_camera, ballView));
    }

    /// <summary>The bubble's drawn diameter in screen pixels.</summary>
    public static float ScreenDiameter(Camera camera, Ball ball)
    {
        var centre = ball.GetPosition();
        var edge = camera.WorldToScreenPoint(centre + new Vector3(ball.GetRadius(), 0, 0));
        return 2 * MathF.Abs(edge.X - camera.WorldToScreenPoint(centre).X);
    }

    public void HideText(Ball ballView)
    {
        if (!_ballTexts.Remove(ballView, out var label)) return;
        label.Hide();
    }

    public void CollectAll()
    {
        _pool?.CollectAll();
        _ballTexts.Clear();
    }

    sealed class BallNumberTextViewPool : TransformPoolingContainer<BallNumberTextView>
    {
        public override bool IsUse(BallNumberTextView obj) => obj.IsUse();
        protected override void Use(BallNumberTextView obj) => obj.Prepare();

        protected override void Collect(BallNumberTextView obj)
        {
            base.Collect(obj);
            obj.HideImmediate();
        }
    }
}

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
