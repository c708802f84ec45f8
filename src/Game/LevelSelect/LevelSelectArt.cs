using System.Collections.Concurrent;
using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// The level-select screen's pictures, drawn by code from signed distances like the game's icons: the
/// bubble in layers (a shaded body to tint, a rim to tint lighter, an untinted gloss), the padlock, the
/// hint ring, the finger's two poses, the play badge, the loading spinner, the path's cross-section and
/// the backdrop's fade. All but the fade share one texture.
/// </summary>
public static class LevelSelectArt
{
    static readonly Color Ink = UiPalette.Ink;

    /// <summary>A white disc lit from the upper left, darker towards its lower right; the tint gives its colour.</summary>
    public static Sprite BubbleBody => Get("lv_bubble_body", 160, (p, px) =>
    {
        var disc = p.Length() - 0.47f;
        var light = Math.Clamp(1 - (p - new Vector2(-0.14f, 0.16f)).Length() / 0.75f, 0, 1);
        var shade = 0.72f + 0.28f * light;
        return new Color(shade, shade, shade, Coverage(disc, px));
    });

    /// <summary>The body of a bubble not yet coloured: the same light, flatter, so white stays pale rather than grey.</summary>
    public static Sprite BubbleBodyPale => Get("lv_bubble_body_pale", 160, (p, px) =>
    {
        var disc = p.Length() - 0.47f;
        var light = Math.Clamp(1 - (p - new Vector2(-0.14f, 0.16f)).Length() / 0.75f, 0, 1);
        var shade = 0.86f + 0.14f * light;
        return new Color(shade, shade, shade, Coverage(disc, px));
    });

    /// <summary>A soft band inside the edge, lighter than the body like the board blobs' rim.</summary>
    public static Sprite BubbleRim => Get("lv_bubble_rim", 160, (p, px) =>
    {
        var r = p.Length();
        var band = Math.Clamp((r - 0.33f) / 0.14f, 0, 1);
        return new Color(1, 1, 1, band * band * 0.55f * Coverage(r - 0.47f, px));
    });

    /// <summary>The specular highlight and a faint lower glint, white over any tint.</summary>
    public static Sprite BubbleGloss => Get("lv_bubble_gloss", 160, (p, px) =>
    {
        var q = (p - new Vector2(-0.17f, 0.19f)) * new Vector2(1f, 1.45f);
        var spot = Math.Clamp(1 - q.Length() / 0.13f, 0, 1);
        var glint = Math.Clamp(1 - ((p - new Vector2(0.17f, -0.2f)) * new Vector2(1.6f, 1f)).Length() / 0.09f, 0, 1);
        var a = MathF.Max(MathF.Pow(spot, 0.6f) * 0.9f, glint * 0.35f);
        return new Color(1, 1, 1, a * Coverage(p.Length() - 0.46f, px));
    });

    public static Sprite Padlock => Get("lv_padlock", 128, (p, px) =>
    {
        var body = IconArt.Box(p - new Vector2(0, -0.1f), new Vector2(0.26f, 0.2f)) - 0.05f;
        var shackle = MathF.Max(MathF.Abs((p - new Vector2(0, 0.1f)).Length() - 0.17f) - 0.055f, -(p.Y - 0.1f));
        var hole = (p - new Vector2(0, -0.08f)).Length() - 0.055f;
        var d = MathF.Max(MathF.Min(body, shackle), -hole);
        var c = new Color(0.5f, 0.52f, 0.6f);
        return c.WithAlpha(Coverage(d, px));
    });

    public static Sprite HintRing => Get("lv_hint_ring", 160, (p, px) =>
    {
        var r = p.Length();
        var ring = MathF.Abs(r - 0.43f) - 0.035f;
        var glow = Math.Clamp(1 - MathF.Abs(r - 0.43f) / 0.07f, 0, 1) * 0.35f;
        var a = MathF.Max(Coverage(ring, px), glow);
        return new Color(1f, 0.97f, 0.85f, a);
    });

    /// <summary>The finger raised above the target (pose 1) and pressing it (pose 2).</summary>
    public static Sprite FingerUp => Finger("lv_finger_up", 0f);
    public static Sprite FingerDown => Finger("lv_finger_down", 0.06f);

    static Sprite Finger(string name, float press) => Get(name, 128, (p, px) =>
    {
        // A pointing hand seen from the back: the index finger up and a little left, three folded
        // fingers and the thumb as a rounded fist below it; pressing moves the whole hand in.
        p -= new Vector2(press, -press);
        var finger = IconArt.Segment(p, new Vector2(-0.12f, 0.3f), new Vector2(-0.02f, -0.02f)) - 0.07f;
        var fist = IconArt.Box(p - new Vector2(0.08f, -0.2f), new Vector2(0.13f, 0.12f)) - 0.09f;
        var thumb = IconArt.Segment(p, new Vector2(-0.1f, -0.12f), new Vector2(-0.17f, 0.02f)) - 0.055f;
        var hand = MathF.Min(MathF.Min(finger, fist), thumb);
        var creases = MathF.Min(
            IconArt.Segment(p, new Vector2(0.03f, -0.08f), new Vector2(0.24f, -0.08f)),
            IconArt.Segment(p, new Vector2(0.05f, -0.2f), new Vector2(0.26f, -0.2f))) - 0.008f;
        var nail = ((p - new Vector2(-0.12f, 0.29f)) * new Vector2(1.4f, 1f)).Length() - 0.04f;
        var edge = Coverage(hand - 0.028f, px);
        var inside = Coverage(hand, px) * (1 - Coverage(creases, px));
        var skin = Color.Lerp(Color.White, Color.ParseHex("#FFE3D3"), Coverage(nail, px));
        return Color.Lerp(Ink, skin, inside).WithAlpha(edge);
    });

    public static Sprite PlayBadge => Get("lv_play_badge", 128, (p, px) =>
    {
        var plate = IconArt.Box(p, new Vector2(0.36f, 0.26f)) - 0.1f;
        var play = IconArt.Triangle(p, new Vector2(-0.1f, 0.16f), new Vector2(-0.1f, -0.16f), new Vector2(0.18f, 0f));
        var coral = Color.ParseHex("#FF6B6B");
        return Color.Lerp(coral, Color.White, Coverage(play, px)).WithAlpha(Coverage(plate, px));
    });

    public static Sprite Spinner => Get("lv_spinner", 128, (p, px) =>
    {
        var ring = MathF.Abs(p.Length() - 0.34f) - 0.06f;
        var angle = MathF.Atan2(p.Y, p.X);
        var gap = angle is > 0.3f and < 1.9f ? 1f : 0f;
        return Color.White.WithAlpha(Coverage(ring, px) * (1 - gap));
    });

    public static Sprite Locate => Get("lv_locate", 128, (p, px) =>
    {
        var ring = MathF.Abs(p.Length() - 0.26f) - 0.05f;
        var dot = p.Length() - 0.09f;
        var ticks = MathF.Min(
            MathF.Min(IconArt.Segment(p, new Vector2(0, 0.3f), new Vector2(0, 0.44f)), IconArt.Segment(p, new Vector2(0, -0.3f), new Vector2(0, -0.44f))),
            MathF.Min(IconArt.Segment(p, new Vector2(0.3f, 0), new Vector2(0.44f, 0)), IconArt.Segment(p, new Vector2(-0.3f, 0), new Vector2(-0.44f, 0)))) - 0.045f;
        return Ink.WithAlpha(Coverage(MathF.Min(MathF.Min(ring, dot), ticks), px));
    });

    /// <summary>
    /// The path's cross-section, bottom edge to top edge: a soft outer fade, a slightly darker edge and
    /// a cream core; stretched across the line's width.
    /// </summary>
    public static Sprite PathStrip => Paint("lv_path", 4, 64, (_, y) =>
    {
        var core = Color.ParseHex("#FFF6E3");
        var edge = Color.ParseHex("#E2CFAE");
        var across = MathF.Abs((y + 0.5f) / 64 * 2 - 1);
        var alpha = Math.Clamp((1 - across) / 0.1f, 0, 1);
        return Color.Lerp(core, edge, Math.Clamp((across - 0.6f) / 0.2f, 0, 1)).WithAlpha(alpha);
    });

    /// <summary>Opaque at the top, clear at the bottom: laid over a plain backdrop it makes a two-colour gradient.</summary>
    public static Sprite Fade
    {
        get
        {
            const string name = "lv_fade";
            var cache = Atlas.Current.Sprites;
            if (cache.TryGetValue(name, out var cached)) return cached;
            const int h = 128;
            var pixels = new Color[4 * h];
            for (var y = 0; y < h; y++)
            {
                var t = (y + 0.5f) / h;
                var a = t * t * (3 - 2 * t);
                for (var x = 0; x < 4; x++) pixels[y * 4 + x] = Color.White.WithAlpha(a);
            }
            var sprite = new Sprite(Texture.FromPixels("icon_" + name, 4, h, pixels)) { Name = name };
            cache[name] = sprite;
            return sprite;
        }
    }

    static Sprite Get(string name, int size, Func<Vector2, float, Color> shade) =>
        Paint(name, size, size, (x, y) => shade(new Vector2((x + 0.5f) / size - 0.5f, (y + 0.5f) / size - 0.5f), size));

    const int AtlasWidth = 1024;
    const int AtlasHeight = 512;
    const int Padding = 2;
    /// <summary>A host's shared texture, its pixels, where the next picture goes, and the pictures by name.</summary>
    sealed class Atlas
    {
        public readonly Dictionary<string, Sprite> Sprites = new();
        public readonly Color[] Pixels = new Color[AtlasWidth * AtlasHeight];
        public readonly Texture Texture;
        public int CursorX = Padding, CursorY = Padding, ShelfHeight;

        Atlas() => Texture = Texture.FromPixels("icon_level_select_atlas", AtlasWidth, AtlasHeight, Pixels);

        public static Atlas Current => EngineHost.Current.Services.GetOrInstall(() => new Atlas());
    }

    /// <summary>
    /// A picture painted into the screen's one shared texture (rows packed on shelves, clear gaps
    /// between them), so the layers of every bubble draw without switching textures.
    /// </summary>
    static Sprite Paint(string name, int width, int height, Func<int, int, Color> shade)
    {
        var atlas = Atlas.Current;
        if (atlas.Sprites.TryGetValue(name, out var sprite)) return sprite;
        if (atlas.CursorX + width + Padding > AtlasWidth) (atlas.CursorX, atlas.CursorY, atlas.ShelfHeight) = (Padding, atlas.CursorY + atlas.ShelfHeight + Padding, 0);
        if (atlas.CursorY + height + Padding > AtlasHeight) throw new InvalidOperationException("The level-select atlas is full.");
        var picture = PaintedPictures.GetOrAdd(name, _ => Render(width, height, shade));
        for (var y = 0; y < height; y++)
            picture.AsSpan(y * width, width).CopyTo(atlas.Pixels.AsSpan((atlas.CursorY + y) * AtlasWidth + atlas.CursorX, width));
        atlas.Texture.SetPixels(atlas.Pixels);
        sprite = new Sprite(atlas.Texture, new RectF(atlas.CursorX, atlas.CursorY, width, height)) { Name = name };
        atlas.Sprites[name] = sprite;
        atlas.CursorX += width + Padding;
        atlas.ShelfHeight = Math.Max(atlas.ShelfHeight, height);
        return sprite;
    }

    // Each picture painted once per process (its shape never changes) and copied into every host's atlas.
    static readonly ConcurrentDictionary<string, Color[]> PaintedPictures = new(StringComparer.Ordinal);

    static Color[] Render(int width, int height, Func<int, int, Color> shade)
    {
        var pixels = new Color[width * height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                pixels[y * width + x] = shade(x, y);
        return pixels;
    }

    /// <summary>Anti-aliased coverage from a signed distance in sprite units (one pixel of soft edge).</summary>
    static float Coverage(float distance, float pixels) => Math.Clamp(0.5f - distance * pixels, 0f, 1f);
}
