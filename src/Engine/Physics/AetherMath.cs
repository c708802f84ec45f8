using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace BlobMerge.Engine;

/// <summary>Conversions between our System.Numerics placement and Aether's own vector type.</summary>
internal static class AetherMath
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);
    public static AVector2 ToAether2D(this Vector3 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    /// <summary>The rotation about z (radians) of a world rotation, read from where it turns the x axis.</summary>
    public static float AngleZ(Quaternion rotation)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        return MathF.Atan2(right.Y, right.X);
    }

    public static Quaternion RotationZ(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);
}
