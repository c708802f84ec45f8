using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>
/// The town's announcement of a rank reached or of the finished town: a card that springs in under the
/// rank gauge with what the rank opens, plays its chime, stays a moment and fades. It catches no taps.
/// </summary>
public sealed class RankUpBanner : Component
{
    public required RectTransform _card { get; init; }
    public required CanvasGroup _group { get; init; }
    public required Text _title { get; init; }
    public required Text _detail { get; init; }
    public AudioSource? _audio { get; init; }

    public const string RankUpClip = "Sounds/town_rank_up";
    public const string CompleteClip = "Sounds/town_complete";

    const float ShowSeconds = 2.6f;
    const int NamesPerLine = 2;

    /// <summary>The card is up (springing in, showing or fading).</summary>
    public bool shown => _card.GameObject.ActiveSelf;

    public string title => _title.Content;
    public string detail => _detail.Content;

    /// <summary>A rank reached, with the names of the buildings it opens (none for the town's last rank).</summary>
    public void ShowRank(int rank, IReadOnlyList<string> opened)
    {
        string Title() => Strings.Format("town.rank_up", rank);
        if (opened.Count == 0)
        {
            Show(Title, () => Strings.Get("town.all_open"), RankUpClip);
            return;
        }
        Show(Title, () => Strings.Get(opened.Count == 1 ? "town.new_building" : "town.new_buildings") + "\n"
            + string.Join("\n", opened.Chunk(NamesPerLine).Select(names => string.Join(" · ", names.Select(BuildingNames.Shown)))), RankUpClip);
    }

    public void ShowTownComplete() => Show(() => Strings.Get("town.complete"), () => Strings.Get("town.all_built"), CompleteClip);

    // Made from the tables, so a switch of language while the card is up redraws it too.
    void Show(Func<string> title, Func<string> detail, string clip)
    {
        _title.Localize(title);
        _detail.Localize(detail);
        var lines = _detail.Content.Count(c => c == '\n') + 1;
        _detail.RectTransform.SizeDelta = new Vector2(_detail.RectTransform.SizeDelta.X, lines * _detail.LineHeight);
        _card.SizeDelta = new Vector2(_card.SizeDelta.X, 150 + lines * _detail.LineHeight);

        _card.KillTweens();
        Tween.Kill(_group, complete: false);
        _card.GameObject.SetActive(true);
        _group.Alpha = 1;
        var sequence = Tween.Sequence();
        if (AccessibilitySettings.reducedMotion) _card.LocalScale = Vector3.One;
        else
        {
            _card.LocalScale = new Vector3(0.4f);
            sequence.Append(_card.TweenScale(1f, 0.35f).SetEase(Ease.OutBack));
        }
        sequence.AppendInterval(ShowSeconds);
        sequence.Append(_group.TweenAlpha(0f, 0.4f));
        sequence.AppendCallback(() => _card.GameObject.SetActive(false));
        sequence.SetTarget(_card);

        if (_audio.IsAlive() && Resources.Load<AudioClip>(clip) is { } sound) _audio.PlayOneShot(sound);
    }
}
