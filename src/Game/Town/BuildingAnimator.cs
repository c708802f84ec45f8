using System.Numerics;
using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>A part that turns about its local z axis while enabled: the windmill's sails.</summary>
public sealed class BuildingAnimator : Component
{
    public float _degreesPerSecond { get; init; } = 45f;

    protected override void Update() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _degreesPerSecond * MathF.PI / 180f * Time.DeltaTime);
}
