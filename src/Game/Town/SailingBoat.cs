using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>A boat that sails round the island on a circle, bobbing a little on the waves.</summary>
public sealed class SailingBoat : Component
{
    public float _radius = 25f;
    public float _degreesPerSecond = 3f;
    public float _angle;
    float _time;

    protected override void Awake() => Place();

    protected override void Update()
    {
        _time += Time.DeltaTime;
        _angle += _degreesPerSecond * MathF.PI / 180f * Time.DeltaTime;
        Place();
    }

    void Place()
    {
        var at = new Vector3(MathF.Cos(_angle), 0, MathF.Sin(_angle)) * _radius;
        Transform.Position = at + new Vector3(0, 0.08f * MathF.Sin(_time * 2.1f), 0);
        // Heading along the circle, in the direction of travel.
        var heading = new Vector3(-MathF.Sin(_angle), 0, MathF.Cos(_angle)) * MathF.Sign(_degreesPerSecond);
        var yaw = MathF.Atan2(heading.X, heading.Z);
        Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw, 0, 0.05f * MathF.Sin(_time * 1.7f));
    }
}
