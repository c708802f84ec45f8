using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// The screen's pastel gradient. Its hue drifts through cream, mint, sky, lavender and peach with the
/// levels in view, so the backdrop changes as the player climbs the path. The lower colour is the
/// frame's clear colour (no camera draws here) and the upper one a single fading layer over it: one
/// full-screen blend instead of two.
/// </summary>
public sealed class LevelSelectBackdrop : Component
{
    /// <summary>Levels over which the backdrop moves from one hue to the next.</summary>
    public const float LevelsPerHue = 15f;

    /// <summary>Share of the remaining way to the target hue covered per second.</summary>
    const float Follow = 3f;

    static readonly Color[] Hues =
    [
        Color.ParseHex("#FFF1D9"), Color.ParseHex("#DDF5E8"), Color.ParseHex("#DCEEFF"),
        Color.ParseHex("#EAE3FF"), Color.ParseHex("#FFE4D8"),
    ];

    public required Image _top { get; init; }
    float _shownLevel = float.NaN;
    Color _bottomColor;
    Color? _clearColorBefore;

    /// <summary>The hue for a (fractional) level number; the cycle repeats.</summary>
    public static Color HueAt(float level)
    {
        var t = MathF.Max(0, level - 1) / LevelsPerHue;
        var i = (int)MathF.Floor(t);
        var f = t - i;
        f = f * f * (3 - 2 * f);
        return Color.Lerp(Hues[i % Hues.Length], Hues[(i + 1) % Hues.Length], f);
    }

    public Color bottomColor => _bottomColor;

    protected override void OnEnable() => _clearColorBefore = RenderWorld.For(EngineHost.Current).ClearColor;

    protected override void OnDisable()
    {
        if (_clearColorBefore is { } before) RenderWorld.For(EngineHost.Current).ClearColor = before;
    }

    /// <summary>Eases the backdrop towards the hue of the level at the middle of the view; the first call sets it at once.</summary>
    public void Show(float level, float deltaTime)
    {
        _shownLevel = float.IsNaN(_shownLevel) ? level : _shownLevel + (level - _shownLevel) * Math.Clamp(Follow * deltaTime, 0, 1);
        _bottomColor = HueAt(_shownLevel);
        RenderWorld.For(EngineHost.Current).ClearColor = _bottomColor;
        _top.Color = Color.Lerp(HueAt(_shownLevel + LevelsPerHue * 0.6f), Color.White, 0.25f);
    }
}
