using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>A board decoration with no behaviour of its own.</summary>
public sealed class Pulley : Component, IView
{
    public Material? _materialWhite { get; init; }
    public Material? _materialBlack { get; init; }

    public void Initialize() { }
    public void ManualStart() { }
    public void ManualUpdate(float deltaTime) { }
    public void ManualLateUpdate() { }
}
