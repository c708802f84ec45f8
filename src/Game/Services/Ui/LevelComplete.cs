using BlobMerge.Engine;
using BlobMerge.Engine.UI;

namespace Olvane.HyperCasual;

/// <summary>The level-complete picture: hidden on its first frame until shown.</summary>
public sealed class LevelComplete : Component
{
    public required Image image { get; init; }

    protected override void Start() => image.Enabled = false;

    public void Show() => image.Enabled = true;

    public void Hide() => image.Enabled = false;
}
