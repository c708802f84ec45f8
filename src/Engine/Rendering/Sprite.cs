using System.Numerics;

namespace BlobMerge.Engine;

/// <summary>Edge widths in pixels that stay unscaled when a sprite is drawn sliced (9-slice).</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public bool IsZero => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}

/// <summary>A rectangle of a texture with a pivot, a slicing border and a pixels-per-unit scale.</summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture texture, RectF? rect = null, Vector2? pivot = null, SpriteBorder border = default, float pixelsPerUnit = 100f)
    {
        Texture = texture;
        Rect = rect ?? new RectF(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f);
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        Name = texture.Name;
    }

    public Texture Texture { get; }

    /// <summary>Pixels of the texture, origin bottom-left.</summary>
    public RectF Rect { get; }
    public Vector2 Pivot { get; }
    public SpriteBorder Border { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => Rect.Size / PixelsPerUnit;

    /// <summary>A whole-texture sprite of a content PNG; null when the texture does not load.</summary>
    public static Sprite? Load(string resourcePath, SpriteBorder border = default)
    {
        var texture = Texture.Load(resourcePath);
        return texture is null ? null : new Sprite(texture, border: border);
    }
}
