/*
 * Each icon is a function of a point p, measured from the icon's centre, handed to IconArt.Get
 * under a name of its own. The function builds a signed distance, negative inside the shape, and
 * IconArt.Fill turns it into a colour. MathF.Min joins shapes, MathF.Max with a negated distance
 * cuts one out, and subtracting a constant thickens an edge.
 */
using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>The town's code-drawn icons: back arrow, focus target, padlock, film, loading spinner, hint ring and the tapping finger's two poses.</summary>
public static class TownIcons
{
    static readonly Color Ink = new(0.25f, 0.22f, 0.3f);

    public static Sprite Back => IconArt.Get("town_back", p =>
    {
        var shaft = IconArt.Segment(p, new Vector2(-0.22f, 0), new Vector2(0.26f, 0)) - 0.06f;
        var head = MathF.Min(IconArt.Segment(p, new Vector2(-0.24f, 0), new Vector2(-0.02f, 0.22f)), IconArt.Segment(p, new Vector2(-0.24f, 0), new Vector2(-0.02f, -0.22f))) - 0.06f;
        return IconArt.Fill(Ink, MathF.Min(shaft, head));
    });

    public static Sprite Focus => IconArt.Get("town_focus", p =>
    {
        var ring = MathF.Abs(p.Length() - 0.26f) - 0.045f;
        var dot = p.Length() - 0.08f;
        var ticks = MathF.Min(IconArt.Box(p, new Vector2(0.44f, 0.03f)), IconArt.Box(p, new Vector2(0.03f, 0.44f)));
        // Cuts the cross away within 0.33 of the centre, leaving four ticks clear of the ring,
        // whose outer edge is at 0.26 + 0.045 = 0.305.
        ticks = MathF.Max(ticks, -(p.Length() - 0.33f));
        return IconArt.Fill(Ink, MathF.Min(MathF.Min(ring, dot), ticks));
    });

    public static Sprite Padlock => IconArt.Get("town_padlock", p =>
    {
        var body = IconArt.Box(p - new Vector2(0, -0.12f), new Vector2(0.26f, 0.2f)) - 0.04f;
        var shackle = MathF.Abs((p - new Vector2(0, 0.1f)).Length() - 0.17f) - 0.05f;
        // Keeps the shackle's ring only above y = 0.08, which makes it an arch.
        shackle = MathF.Max(shackle, -(p.Y - 0.08f));
        var hole = (p - new Vector2(0, -0.1f)).Length() - 0.05f;
        return IconArt.Fill(Ink, MathF.Max(MathF.Min(body, shackle), -hole));
    });

    public static Sprite Film => IconArt.Get("town_film", p =>
    {
        var frame = IconArt.Box(p, new Vector2(0.34f, 0.24f)) - 0.04f;
        var play = IconArt.Polygon(p, [new Vector2(-0.09f, -0.13f), new Vector2(0.15f, 0f), new Vector2(-0.09f, 0.13f)]);
        // Dark on the gold plate, so the greyed offer still shows it.
        return IconArt.Fill(Color.ParseHex("#7A4B00"), MathF.Max(frame, -play));
    });

    /// <summary>A three-quarter arc, so its turning shows while an advertisement loads.</summary>
    public static Sprite Spinner => IconArt.Get("town_spinner", p =>
    {
        var ring = MathF.Abs(p.Length() - 0.36f) - 0.07f;
        var angle = MathF.Atan2(p.Y, p.X);
        // Angles are in radians, so the gap spans about 92°. There 1 outweighs the ring's distance
        // and empties it; elsewhere -1 is below the ring's minimum of -0.07 and changes nothing.
        var gap = angle is > 0.2f and < 1.8f ? 1f : -1f;
        return IconArt.Fill(Color.White, MathF.Max(ring, gap));
    });

    public static Sprite Ring => IconArt.Get("town_ring", p => IconArt.Fill(new Color(1f, 0.85f, 0.3f), MathF.Abs(p.Length() - 0.42f) - 0.05f));

    /// <summary>A pointing hand, raised (0) or pressing (1).</summary>
    public static Sprite Finger(int pose) => IconArt.Get("town_finger" + pose, p =>
    {
        // Any pose other than 0 draws the pressing hand, 0.05 lower.
        var lift = pose == 0 ? 0.05f : 0f;
        var q = p - new Vector2(0, lift);
        var finger = IconArt.Segment(q, new Vector2(-0.05f, 0.3f), new Vector2(-0.05f, -0.02f)) - 0.08f;
        var palm = IconArt.Box(q - new Vector2(0.05f, -0.22f), new Vector2(0.18f, 0.16f)) - 0.06f;
        var shape = MathF.Min(finger, palm);
        // Ink covers distances from -0.025 to 0.025, so the fill below must reach out to 0.025 or
        // the outline would lose its outer half.
        var outline = MathF.Abs(shape) - 0.025f;
        var colour = outline < 0 ? Ink : Color.White;
        return IconArt.Fill(colour, shape - 0.025f);
    });
}
