namespace BlobMerge.Engine.UI;

/// <summary>When a loaded cell goes back to its template's pool.</summary>
public enum CellRecyclePolicy
{
    /// <summary>As soon as it scrolls out of view.</summary>
    WhenDisappeared,

    /// <summary>Only when the table reloads.</summary>
    WhenReloaded,
}
