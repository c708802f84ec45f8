/*
 * Moves and fades a finger image in a loop, driven by ManualUpdate calls that advance the time
 * Show resets.
 */
using System.Numerics;
using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Olvane.HyperCasual;

/// <summary>A looping finger hint: it eases from start to end while fading out, then jumps back.</summary>
public sealed class Instruction : Component
{
    public Vector2 start { get; init; }
    public Vector2 end { get; init; }
    public float moveDuration { get; init; } = 1f;
    public required GameObject root { get; init; }
    public required Image fingerImage { get; init; }
    float time;

    public bool Visible => root.ActiveInHierarchy;

    public void Show()
    {
        root.SetActive(true);
        time = 0f;
        ManualUpdate(0f);
    }

    public void Hide() => root.SetActive(false);

    public void ManualUpdate(float deltaTime)
    {
        if (!root.ActiveInHierarchy) return;
        time += deltaTime;
        // A zero or negative duration gives p = 1, whose fraction is 0, so the finger rests opaque
        // at start.
        var p = moveDuration > 0f ? time / moveDuration : 1f;
        // Halfway through a loop u is 0.5, so v is 0.75 and alpha 0.25: the move starts fast and
        // slows.
        var u = 1f - (p - MathF.Floor(p));
        var v = Math.Clamp(1f - u * u, 0f, 1f);
        fingerImage.RectTransform.AnchoredPosition = start + (end - start) * v;
        var c = fingerImage.Color;
        fingerImage.Color = c with { A = 1f - v };
    }
}
