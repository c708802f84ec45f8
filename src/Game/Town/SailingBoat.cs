using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>A boat that sails round the island on a circle, bobbing a little on the waves.</summary>
public sealed class SailingBoat : Component
{
    public float _radius { get; init; } = 25f;
    public float _degreesPerSecond { get; init; } = 3f;
    /// <summary>Where on its circle the boat starts, in radians.</summary>
    public float _angle { get; init; }
    float _time;
    float _at;

    protected override void Awake()
    {
        _at = _angle;
        Place();
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        _at += _degreesPerSecond * MathF.PI / 180f * Time.DeltaTime;
        Place();
    }

    void Place()
    {
        var at = new Vector3(MathF.Cos(_at), 0, MathF.Sin(_at)) * _radius;
        Transform.Position = at + new Vector3(0, 0.08f * MathF.Sin(_time * 2.1f), 0);
        // Heading along the circle, in the direction of travel.
        var heading = new Vector3(-MathF.Sin(_at), 0, MathF.Cos(_at)) * MathF.Sign(_degreesPerSecond);
        var yaw = MathF.Atan2(heading.X, heading.Z);
        Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw, 0, 0.05f * MathF.Sin(_time * 1.7f));
    }
}
