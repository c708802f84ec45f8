using System.Numerics;

namespace BlobMerge.Engine.UI;

/// <summary>
/// Something drawn on a canvas inside its rect. Graphics with <see cref="RaycastTarget"/> catch the
/// pointer; turn it off for panels and labels that taps must pass through.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => GameObject.RectTransform;

    /// <summary>Whether a screen point hits this graphic; by default, inside its rect.</summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        var local = RectTransform.InverseTransformPoint(new Vector3(screenPoint, 0));
        return RectTransform.Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>The colour's alpha times every canvas group above (up to one that ignores its parents).</summary>
    public float EffectiveAlpha
    {
        get
        {
            var alpha = Color.A;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var g = t.GameObject.GetComponent<CanvasGroup>();
                if (g is null || !g.IsActiveAndEnabled) continue;
                alpha *= Math.Clamp(g.Alpha, 0f, 1f);
                if (g.IgnoreParentGroups) break;
            }
            return alpha;
        }
    }

    /// <summary>False when a canvas group above blocks no raycasts.</summary>
    public bool GroupsAllowRaycasts
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var g = t.GameObject.GetComponent<CanvasGroup>();
                if (g is null || !g.IsActiveAndEnabled) continue;
                if (!g.BlocksRaycasts) return false;
                if (g.IgnoreParentGroups) break;
            }
            return true;
        }
    }
}
