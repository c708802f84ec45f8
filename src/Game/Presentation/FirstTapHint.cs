using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// The first level's pointer: a pulsing ring and a tapping finger on a bubble, following it as it
/// settles, until the player's first tap. The town's tutorial pointer, on the board's canvas.
/// </summary>
public sealed class FirstTapHint : Component
{
    public required TutorialCircleFinger _finger { get; init; }

    public bool shown => _finger.hintShown;

    public static FirstTapHint Build(RectTransform canvas)
    {
        var root = UiBuild.Rect("FirstTapHint", canvas);
        root.SizeDelta = Vector2.Zero;
        return root.GameObject.AddComponent(new FirstTapHint { _finger = LevelSelectSceneBuilder.BuildHint(root, 220, new Vector2(22, -60)) });
    }

    /// <summary>Rings a bubble this wide on screen (pixels) a little apart, so its neighbours stay clear.</summary>
    const float RingToBubble = 1.45f;

    /// <summary>Points at a bubble centred at a screen position, <paramref name="diameter"/> pixels wide; starts the ring and finger the first time.</summary>
    public void ShowAt(Vector3 screen, float diameter)
    {
        Transform.Position = screen;
        var scale = Transform.LossyScale.X;
        if (scale > 0) _finger._hintCircle.RectTransform.SizeDelta = new Vector2(diameter * RingToBubble / scale);
        if (!_finger.hintShown) _finger.SetHintShown(true);
    }

    public void Hide()
    {
        if (_finger.hintShown) _finger.SetHintShown(false);
    }
}
