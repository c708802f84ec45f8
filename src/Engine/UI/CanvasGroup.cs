namespace BlobMerge.Engine.UI;

/// <summary>One alpha for every graphic below it, and whether they catch the pointer.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;

    /// <summary>Stops the alpha and flags of groups above this one from applying.</summary>
    public bool IgnoreParentGroups { get; set; }
}
