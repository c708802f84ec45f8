using System.Numerics;
using BlobMerge.Engine;

namespace BlobMerge.App.Demo;

/// <summary>Turns its object about z at a steady rate.</summary>
sealed class Spin : Component
{
    public float DegreesPerSecond { get; set; }

    protected override void Update() => Transform.Rotate(Vector3.UnitZ, DegreesPerSecond * Time.DeltaTime);
}
