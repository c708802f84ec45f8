using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>Holds the main scene's camera (and the root used for camera shakes).</summary>
public sealed class CameraView : Component
{
    public Camera? _main;
    public Transform? _shakeRoot;

    public Camera? main => _main;
    public Transform? shakeRoot => _shakeRoot;
}
