using Sorvelle;

namespace BlobMerge.LevelSolver;

/// <summary>A shipped level: where it stands in play order, the author's note and what its board holds.</summary>
public sealed record LevelInfo(LevelRef level, int number, string note, string board, bool boardVariesWithSeed);
