using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>Holds the main scene's camera (and the root used for camera shakes).</summary>
public sealed class CameraView : Component
{
    public Camera? _main { get; init; }
    public Transform? _shakeRoot { get; init; }

    public Camera? main => _main;
    public Transform? shakeRoot => _shakeRoot;
}
