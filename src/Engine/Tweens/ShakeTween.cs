using System.Numerics;

namespace BlobMerge.Engine;

/// <summary>
/// Shakes a vector around its value at start and returns it there at the end. The shake visits
/// <c>vibrato × duration</c> points (at least two, the last one the start value); each offset of
/// <c>strength</c> in the x-y plane turns about half a circle from the one before, give or take up to
/// <c>randomness</c> degrees. With fade-out the offsets shrink linearly to nothing. The points are
/// drawn from the cosmetic random stream when the shake starts, so runs repeat and the board is untouched.
/// </summary>
public sealed class ShakeTween : Tween
{
    readonly Func<Vector3> _getter;
    readonly Action<Vector3> _setter;
    readonly float _duration;
    readonly float _strength;
    readonly int _vibrato;
    readonly float _randomness;
    readonly bool _fadeOut;
    Vector3 _start;
    Vector3[] _offsets = [];

    internal ShakeTween(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter,
        float duration, float strength, int vibrato, float randomness, bool fadeOut) : base(manager)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _duration = NonNegative(duration);
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0, 180);
        _fadeOut = fadeOut;
    }

    public override float Duration => _duration;

    public Vector3 StartValue => _start;

    private protected override void Startup()
    {
        _start = _getter();
        var count = Math.Max(2, (int)MathF.Round(_vibrato * _duration));
        _offsets = new Vector3[count];
        var random = Manager.Host.Random.Cosmetic;
        var angle = random.Range(0f, 360f);
        for (var i = 0; i < count - 1; i++)
        {
            var magnitude = _fadeOut ? _strength * (1f - (float)i / (count - 1)) : _strength;
            var radians = angle * MathF.PI / 180f;
            _offsets[i] = new Vector3(MathF.Cos(radians), MathF.Sin(radians), 0) * magnitude;
            angle += 180f + random.Range(-_randomness, _randomness);
        }
    }

    private protected override void Render(int loop, float time)
    {
        var count = _offsets.Length;
        var s = _duration > 0 ? time / _duration * count : count;
        var segment = Math.Min((int)s, count - 1);
        var from = segment == 0 ? Vector3.Zero : _offsets[segment - 1];
        _setter(_start + Vector3.Lerp(from, _offsets[segment], s - segment));
    }
}
