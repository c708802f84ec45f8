using System.Numerics;
using BlobMerge.Engine;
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

    public required RectTransform _root { get; init; }
    public required Prefab<BallNumberTextView> _ballTextTemplate { get; init; }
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

    /// <summary>A label's number never stands smaller than this (its em, in screen pixels) while a shorter form of it would fit.</summary>
    public const float SmallestEm = 12f;

    public void UpdateText(Ball ballView, string textValue, string? shortText = null)
    {
        if (!ballView.valid || !_ballTexts.TryGetValue(ballView, out var label) || _camera is null) return;
        var screen = _camera.WorldToScreenPoint(ballView.GetPosition());
        label.Transform.Position = screen;
        label.SetText(textValue, shortText);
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
        if (_camera is not null) label.FitWithin(LabelShare * ScreenDiameter(_camera, ballView), SmallestEm);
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
