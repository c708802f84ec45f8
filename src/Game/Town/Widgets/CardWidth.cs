using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// A card that widens to hold its labels, which start a fixed inset from its left edge: a long
/// building name never runs past the card, whatever the font draws.
/// </summary>
public sealed class CardWidth : Component
{
    public Text[] _labels { get; init; } = [];
    public float _labelsLeft { get; init; }
    public float _rightPadding { get; init; } = 26f;
    public float _minWidth { get; init; } = 200f;

    string[] _fittedTo = [];

    // A label's text changes with the language: the card follows it.
    protected override void LateUpdate()
    {
        if (_fittedTo.Length != _labels.Length) return;
        for (var i = 0; i < _labels.Length; i++)
            if (!ReferenceEquals(_labels[i].Content, _fittedTo[i]))
            {
                Fit();
                return;
            }
    }

    public void Fit()
    {
        _fittedTo = _labels.Select(l => l.Content).ToArray();
        var widest = 0f;
        foreach (var label in _labels) widest = MathF.Max(widest, label.PreferredWidth);
        var card = GameObject.RectTransform;
        var width = MathF.Max(_minWidth, _labelsLeft + widest + _rightPadding);
        card.SizeDelta = new Vector2(width, card.SizeDelta.Y);
        foreach (var label in _labels)
            label.RectTransform.SizeDelta = new Vector2(width - _labelsLeft - _rightPadding / 2, label.RectTransform.SizeDelta.Y);
    }
}
