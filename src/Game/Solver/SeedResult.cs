namespace Sorvelle;

/// <summary>
/// What one seed of a level gave: whether and how fast it was won, and how many first taps can win;
/// <see cref="winningLine"/> holds the screen points of the shortest win found, each tapped at rest.
/// </summary>
public sealed record SeedResult(int seed, bool won, int? shortestWin, int firstTaps, int winningFirstTaps, int nodes, bool budgetSpent,
    IReadOnlyList<System.Numerics.Vector2>? winningLine = null);
