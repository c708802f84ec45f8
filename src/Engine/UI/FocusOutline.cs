using System.Numerics;

namespace BlobMerge.Engine.UI;

/// <summary>
/// The keyboard focus drawn as an outline: a plate just behind the focused element, larger by a margin on
/// every side, with its corners rounded to match the element's own plate.
/// </summary>
public static class FocusOutline
{
    public static void PlaceBehind(RectTransform ring, RectTransform target, float margin)
    {
        if (target.Parent is null) return;
        if (ring.Parent != target.Parent) ring.SetParent(target.Parent, worldPositionStays: false);
        int ringIndex = ring.GetSiblingIndex(), targetIndex = target.GetSiblingIndex();
        if (ringIndex != targetIndex - 1) ring.SetSiblingIndex(ringIndex < targetIndex ? targetIndex - 1 : targetIndex);
        ring.AnchorMin = target.AnchorMin;
        ring.AnchorMax = target.AnchorMax;
        ring.Pivot = target.Pivot;
        // Grown about the element's centre whatever its pivot.
        ring.AnchoredPosition = target.AnchoredPosition + (target.Pivot - new Vector2(0.5f)) * 2 * margin;
        ring.SizeDelta = target.SizeDelta + new Vector2(2 * margin);
        if (ring.GameObject.GetComponent<Image>() is { } outline && target.GameObject.GetComponent<Image>() is { } plate)
            outline.CornerRadius = plate.CornerRadius + margin;
        ring.GameObject.SetActive(true);
    }
}
