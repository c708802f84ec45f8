using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// A celebration burst: paper flakes thrown out at mixed speeds, sizes and spins, so the burst scatters
/// instead of spreading as one ring, then tumbling down at their own pace. One particle system per
/// colour, each bursting once when played. The screens differ only in scale, throw and fall.
/// </summary>
public sealed record Confetti
{
    public required float Size { get; init; }
    public required float Lifetime { get; init; }
    public required float Speed { get; init; }
    /// <summary>The radius of the disc the flakes start from.</summary>
    public required float Radius { get; init; }
    /// <summary>Downward pull, board units per second squared.</summary>
    public required float Fall { get; init; }
    public required int FlakesPerColour { get; init; }
    /// <summary>The throw's direction; zero throws all round.</summary>
    public Vector2 Direction { get; init; }
    public float DirectionSpread { get; init; } = MathF.PI;
    public float Drag { get; init; }
    public int SortingOrder { get; init; }

    /// <summary>One unplayed burst per colour under <paramref name="parent"/>, at <paramref name="localPosition"/>.</summary>
    public ParticleSystem[] Build(string name, Transform parent, Vector3 localPosition, IReadOnlyList<Color> colours)
    {
        var bursts = new ParticleSystem[colours.Count];
        for (var i = 0; i < colours.Count; i++)
        {
            var ps = new GameObject(name).AddComponent<ParticleSystem>();
            ps.Transform.SetParent(parent, worldPositionStays: false);
            ps.Transform.LocalPosition = localPosition;
            ps.StartColor = colours[i];
            ps.Shape = ParticleShape.Flake;
            ps.StartSize = Size;
            ps.SizeSpread = 0.4f;
            ps.StartLifetime = Lifetime;
            ps.LifetimeSpread = 0.35f;
            ps.StartSpeed = Speed;
            ps.SpeedSpread = 0.75f;
            ps.Direction = Direction;
            ps.DirectionSpread = DirectionSpread;
            ps.MaxSpin = 9f;
            ps.ShapeRadius = Radius;
            ps.Gravity = new Vector3(0, -Fall, 0);
            ps.GravitySpread = 0.6f;
            ps.Drag = Drag;
            ps.Duration = 0.2f;
            ps.Bursts.Add(new ParticleBurst(0f, FlakesPerColour));
            ps.SortingOrder = SortingOrder;
            bursts[i] = ps;
        }
        return bursts;
    }
}
