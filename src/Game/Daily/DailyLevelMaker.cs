using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// From a date to the level offered that day: the generator's candidate for the date's first seed, and
/// while the prover cannot win it, the next seed's, in a fixed order, so every copy of one version makes
/// the same level. A candidate won in fewer taps than the day asks is passed over as well. After
/// <see cref="MaxAttempts"/> the day falls back to a small board that is always won.
/// </summary>
public static class DailyLevelMaker
{
    public const int MaxAttempts = 16;

    public static DailyLevel Make(DateOnly date, IDailyProver prover, CancellationToken cancel, Logger? log = null)
    {
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            cancel.ThrowIfCancellationRequested();
            var seed = DailySeeds.Seed(date, attempt);
            var json = DailyGenerator.Generate(date, seed);
            var template = DailyLevel.Read(date, json, out var errors);
            if (template is null)
            {
                // A candidate the loader refuses is a generator fault; the next seed still gives the day a level.
                log?.Warning($"Daily {DailyCalendar.Key(date)}: seed {seed} made a level the loader refuses ({string.Join("; ", errors.Take(2))}).");
                continue;
            }
            var proof = prover.Prove(template, cancel);
            // The proof's win is the first it finds, so a longer one may hide a shorter: it only rules out boards too easy.
            if (proof.won && proof.shortestWin >= DailyGenerator.MinTaps(date)) return new DailyLevel(date, DailyGenerator.Version, seed, attempt + 1, json, template);
        }
        log?.Warning($"Daily {DailyCalendar.Key(date)}: no candidate was proven in {MaxAttempts} seeds; the day plays the fallback board.");
        var fallback = Fallback;
        return new DailyLevel(date, DailyGenerator.Version, 0, MaxAttempts, fallback, DailyLevel.Read(date, fallback, out _)!);
    }

    /// <summary>Two 2s and a 4 side by side in the V: one tap, then another, always reach 8.</summary>
    public const string Fallback = """
        {
          "kind": "designed",
          "targetMergeValue": 8,
          "walls": [
            {"from": [-5, 2], "to": [0, 0], "thickness": 0.3},
            {"from": [0, 0], "to": [5, 2], "thickness": 0.3}
          ],
          "bubbles": [
            {"position": [-0.7, 1.3], "mergeValue": 2},
            {"position": [0.7, 1.3], "mergeValue": 2},
            {"position": [0, 2.9], "mergeValue": 4}
          ]
        }
        """;
}
