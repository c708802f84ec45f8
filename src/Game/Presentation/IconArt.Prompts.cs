using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

public static partial class IconArt
{
    /// <summary>A white signal fan with a slash, tinted by its image (the no-connection window pulses it red).</summary>
    public static Sprite NoConnection => Get("no_connection", p =>
    {
        var q = p - new Vector2(0, -0.2f);
        var cone = MathF.Abs(q.X) - 0.75f * q.Y;
        var fan = MathF.Min(MathF.Min(Arc(q, Vector2.Zero, 0.2f), Arc(q, Vector2.Zero, 0.36f)), q.Length() - 0.07f);
        var slash = Segment(p, new Vector2(-0.34f, 0.34f), new Vector2(0.34f, -0.34f));
        var signal = MathF.Max(MathF.Max(fan, cone), -(slash - 0.09f));
        return Fill(Color.White, MathF.Min(signal, slash - 0.045f));
    });

    /// <summary>A rating star: white, tinted gold or grey by its image.</summary>
    public static Sprite RatingStar => Get("rating_star", p => Fill(Color.White, StarShape(p, 0.46f, 0.2f)));
}
