using Sorvelle;

namespace BlobMerge.LevelSolver.Tests;

[Trait("Category", "Solver")]
public sealed class ShippedLevelSolveTests
{
    /// <summary>
    /// Every level of both bundles, solved through the real game on worker threads (one per core), with
    /// the search's node budget: a level the solver cannot win within it fails here.
    /// </summary>
    [Fact]
    public void Every_shipped_level_is_winnable_within_the_node_budget()
    {
        var levels = ShippedLevels.Load();
        var reports = ParallelRunner.SolveAll(levels, SolveSettings.Check, Environment.ProcessorCount);
        Assert.Equal(levels.Select(l => l.level.name), reports.Select(r => r.name));
        var failed = reports.Where(r => !r.winnable)
            .Select(r => $"{r.name}: won {r.seedsWon} of {r.seedsTried} seeds (needs {r.seedsNeeded}){(r.error is null ? "" : ", " + r.error)}");
        Assert.Empty(failed);
    }
}
