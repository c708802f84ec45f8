using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

public static partial class IconArt
{
    /// <summary>A white signal fan with a slash, tinted by its image (the no-connection window pulses it red).</summary>
    public static Sprite NoConnection => Get("no_connection", p =>
    {
        var q = p - new Vector2(0, -0.26f);
        var cone = (MathF.Abs(q.X) - q.Y) * 0.7071f;
        var arcs = MathF.Min(MathF.Min(Arc(q, Vector2.Zero, 0.2f), Arc(q, Vector2.Zero, 0.33f)), Arc(q, Vector2.Zero, 0.46f));
        var fan = MathF.Min(MathF.Max(arcs, cone), q.Length() - 0.065f);
        var slash = Segment(p, new Vector2(-0.34f, 0.34f), new Vector2(0.34f, -0.34f));
        var signal = MathF.Max(fan, -(slash - 0.09f));
        return Fill(Color.White, MathF.Min(signal, slash - 0.045f));
    });

    /// <summary>A rating star: white, tinted gold or grey by its image.</summary>
    public static Sprite RatingStar => Get("rating_star", p => Fill(Color.White, StarShape(p, 0.46f, 0.2f)));
}
