using System.Collections;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace GameKit.Scripts.Views.Ui;

/// <summary>A panel that fades in or out through its alpha group.</summary>
public sealed class FadeView : Component
{
    public required GameObject _root { get; init; }
    public required CanvasGroup _canvasGroup { get; init; }

    public void SetActive(bool active) => _root.SetActive(active);

    public void SetAlpha(float alpha) => _canvasGroup.Alpha = alpha;

    /// <summary>Fades to fully shown or hidden over <paramref name="duration"/>; a non-positive duration sets the end at once.</summary>
    public IEnumerator CoFade(bool active, float duration)
    {
        var start = Math.Clamp(_canvasGroup.Alpha, 0f, 1f);
        var target = active ? 1f : 0f;
        _root.SetActive(true);
        _canvasGroup.Alpha = start;
        if (duration > 0)
        {
            var t = 0f;
            var rate = (target - start) / duration;
            while (t <= duration)
            {
                t += Time.DeltaTime;
                _canvasGroup.Alpha = start + t * rate;
                yield return null;
            }
        }
        _canvasGroup.Alpha = target;
        if (!active) _root.SetActive(false);
    }
}
