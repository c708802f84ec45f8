using BlobMerge.Engine.UI;

namespace Sorvelle;

/// <summary>Fills the two other columns of a bonus row.</summary>
public sealed class LevelSelectEmptyCell : TableViewCell;
