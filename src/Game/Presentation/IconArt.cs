using System.Collections.Concurrent;
using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// The game's icons, drawn by code from signed distances so they stay smooth at any size: retry,
/// vibration on and off, the town's house, the gold star, the check mark, the plain bubble and the
/// colour-blind symbols.
/// </summary>
public static partial class IconArt
{
    const int Size = 128;

    /// <summary>A host's icons, painted on first use.</summary>
    sealed class Painted
    {
        public readonly Dictionary<string, Sprite> ByName = new();
        public readonly Sprite?[] Symbols = new Sprite?[SymbolNames.Length];
    }

    static Painted Cache => EngineHost.Current.Services.GetOrInstall(() => new Painted());

    // The pixels of each icon, painted once per process (an icon's shape never changes); every texture gets a copy of its own.
    static readonly ConcurrentDictionary<string, Color[]> PaintedPixels = new(StringComparer.Ordinal);

    public static Sprite Retry => Get("retry", p =>
    {
        var ring = MathF.Abs(p.Length() - 0.3f) - 0.075f;
        var angle = MathF.Atan2(p.Y, p.X) * 180f / MathF.PI;
        if (angle is > 15f and < 75f) ring = MathF.Max(ring, 0.04f);
        var head = Triangle(p, new Vector2(0.08f, 0.33f), new Vector2(0.3f, 0.52f), new Vector2(0.34f, 0.16f));
        return Fill(UiPalette.Ink, MathF.Min(ring, head));
    });

    public static Sprite VibrationOn => Get("vibration_on", p =>
    {
        // Two arcs on each side of the phone, kept to a cone around the horizontal.
        var waves = MathF.Min(Arc(p, Vector2.Zero, 0.26f), Arc(p, Vector2.Zero, 0.37f));
        var cone = MathF.Abs(p.Y) - 0.6f * MathF.Abs(p.X);
        return Fill(UiPalette.Ink, MathF.Min(Phone(p), MathF.Max(waves, cone)));
    });

    public static Sprite VibrationOff => Get("vibration_off", p =>
    {
        var slash = Segment(p, new Vector2(-0.32f, -0.36f), new Vector2(0.32f, 0.36f)) - 0.045f;
        var gap = Segment(p, new Vector2(-0.32f, -0.36f), new Vector2(0.32f, 0.36f)) - 0.1f;
        return Fill(UiPalette.Ink, MathF.Min(MathF.Max(Phone(p), -gap), slash));
    });

    public static Sprite House => Get("house", p => Fill(UiPalette.Ink, HouseShape(p)));

    /// <summary>The house in white, for a coloured plate: an image tint can darken the ink one but never lighten it.</summary>
    public static Sprite WhiteHouse => Get("house_white", p => Fill(Color.White, HouseShape(p)));

    static float HouseShape(Vector2 p)
    {
        var body = Box(p - new Vector2(0, -0.12f), new Vector2(0.26f, 0.22f));
        var roof = Triangle(p, new Vector2(-0.38f, 0.08f), new Vector2(0.38f, 0.08f), new Vector2(0, 0.4f));
        var door = Box(p - new Vector2(0, -0.22f), new Vector2(0.07f, 0.12f));
        return MathF.Max(MathF.Min(body, roof), -door);
    }

    /// <summary>A five-pointed gold star with a lighter bevel towards its upper left.</summary>
    public static Sprite Star => Get("star", p =>
    {
        var d = StarShape(p, 0.46f, 0.2f);
        var bevel = StarShape(p - new Vector2(-0.03f, 0.03f), 0.3f, 0.13f);
        var gold = Color.ParseHex("#FFC83D");
        var light = Color.ParseHex("#FFE58A");
        var colour = bevel < 0 ? light : gold;
        return Fill(colour, d);
    });

    /// <summary>A white check mark with a dark outline like the number labels'; clear around it.</summary>
    public static Sprite Check => Get("check", p =>
    {
        var mark = MathF.Min(Segment(p, new Vector2(-0.25f, 0.01f), new Vector2(-0.07f, -0.19f)), Segment(p, new Vector2(-0.07f, -0.19f), new Vector2(0.28f, 0.22f))) - 0.075f;
        var outline = new Color(0.2f, 0.16f, 0.25f, 0.85f);
        return Fill(Color.Lerp(outline, Color.White, Coverage(mark)), mark - 0.05f);
    });

    /// <summary>A white bubble with a soft highlight, tinted by the image colour.</summary>
    public static Sprite Bubble => Get("bubble", p =>
    {
        var disc = p.Length() - 0.47f;
        var highlight = MathF.Max(0, 1 - (p - new Vector2(-0.16f, 0.18f)).Length() / 0.22f);
        var shade = 0.82f + 0.18f * (1 - Math.Clamp((p - new Vector2(-0.1f, 0.1f)).Length() / 0.6f, 0, 1));
        var c = new Color(shade, shade, shade);
        return Fill(Color.Lerp(c, Color.White, highlight * 0.9f), disc);
    });

    /// <summary>The colour-blind symbols, one per palette entry: white shapes with a dark rim, readable on any bubble.</summary>
    public static readonly string[] SymbolNames = ["circle", "triangle", "square", "diamond", "star", "cross", "heart", "hexagon", "moon", "ring"];

    /// <summary>The symbol of palette entry <paramref name="index"/>; entries past the last symbol start again at the first.</summary>
    public static Sprite Symbol(int index)
    {
        var i = (int)(Math.Abs((long)index) % SymbolNames.Length);
        // Asked for every bubble every frame: no name is built unless the sprite is missing.
        var symbols = Cache.Symbols;
        if (symbols[i] is { } cached) return cached;
        return symbols[i] = Get("symbol_" + SymbolNames[i], p =>
        {
            var d = SymbolShape(i, p);
            var rim = Coverage(d - 0.05f);
            var inside = Coverage(d);
            var c = Color.Lerp(UiPalette.Ink, Color.White, inside);
            return c.WithAlpha(rim);
        });
    }

    static float SymbolShape(int index, Vector2 p) => index switch
    {
        0 => p.Length() - 0.3f,
        1 => Triangle(p, new Vector2(-0.34f, -0.26f), new Vector2(0.34f, -0.26f), new Vector2(0, 0.34f)),
        2 => Box(p, new Vector2(0.26f, 0.26f)),
        3 => Polygon(p, [new Vector2(0, 0.36f), new Vector2(0.28f, 0), new Vector2(0, -0.36f), new Vector2(-0.28f, 0)]),
        4 => StarShape(p, 0.38f, 0.17f),
        5 => MathF.Min(Box(p, new Vector2(0.34f, 0.1f)), Box(p, new Vector2(0.1f, 0.34f))),
        6 => Heart(p),
        7 => Hexagon(p, 0.32f),
        8 => MathF.Max(p.Length() - 0.32f, -((p - new Vector2(0.14f, 0.1f)).Length() - 0.26f)),
        _ => MathF.Abs(p.Length() - 0.24f) - 0.08f,
    };

    static float Heart(Vector2 p)
    {
        var lobes = MathF.Min((p - new Vector2(-0.14f, 0.1f)).Length() - 0.17f, (p - new Vector2(0.14f, 0.1f)).Length() - 0.17f);
        var point = Triangle(p, new Vector2(-0.3f, 0.04f), new Vector2(0.3f, 0.04f), new Vector2(0, -0.34f));
        return MathF.Min(lobes, point);
    }

    static float Hexagon(Vector2 p, float radius)
    {
        Span<Vector2> points = stackalloc Vector2[6];
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.PI / 3;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return Polygon(p, points);
    }

    internal static Sprite Get(string name, Func<Vector2, Color> shade)
    {
        var cache = Cache.ByName;
        if (cache.TryGetValue(name, out var sprite)) return sprite;
        var pixels = PaintedPixels.GetOrAdd(name, _ => Paint(shade));
        sprite = new Sprite(Texture.FromPixels("icon_" + name, Size, Size, (Color[])pixels.Clone())) { Name = name };
        cache[name] = sprite;
        return sprite;
    }

    static Color[] Paint(Func<Vector2, Color> shade)
    {
        var pixels = new Color[Size * Size];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                // Pixel centres in −0.5…0.5, y up.
                var p = new Vector2((x + 0.5f) / Size - 0.5f, (y + 0.5f) / Size - 0.5f);
                pixels[y * Size + x] = shade(p);
            }
        return pixels;
    }

    internal static Color Fill(Color colour, float distance) => colour.WithAlpha(colour.A * Coverage(distance));

    /// <summary>Anti-aliased coverage of a shape from its signed distance (one pixel of soft edge).</summary>
    internal static float Coverage(float distance) => Math.Clamp(0.5f - distance * Size, 0f, 1f);

    static float Phone(Vector2 p) => Box(p, new Vector2(0.12f, 0.24f)) - 0.04f;

    internal static float Arc(Vector2 p, Vector2 centre, float radius) => MathF.Abs((p - centre).Length() - radius) - 0.035f;

    internal static float Box(Vector2 p, Vector2 half)
    {
        var d = Vector2.Abs(p) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0);
    }

    internal static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length();
    }

    internal static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) => Polygon(p, [a, b, c]);

    static float StarShape(Vector2 p, float outer, float inner)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(p, points);
    }

    /// <summary>Signed distance to a simple polygon (negative inside).</summary>
    internal static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }
}
