namespace Sorvelle;

/// <summary>What one seed of a level gave: whether and how fast it was won, and how many first taps can win.</summary>
public sealed record SeedResult(int seed, bool won, int? shortestWin, int firstTaps, int winningFirstTaps, int nodes, bool budgetSpent);
