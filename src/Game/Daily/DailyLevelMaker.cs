using BlobMerge.Engine;

namespace Sorvelle;

/// <summary>
/// From a date to the level offered that day: the generator's candidate for the date's first seed, and
/// while it does not fit the day, the next seed's, in a fixed order, so every copy of one version makes
/// the same level. The candidate's goals are set to the weekday's band of random-tap wins, and it is
/// offered when the prover wins it in no fewer taps than the day asks. After <see cref="MaxAttempts"/> the day falls back
/// to a small board that is always won.
/// </summary>
public static class DailyLevelMaker
{
    public const int MaxAttempts = 24;

    public static DailyLevel Make(DateOnly date, IDailyProver prover, CancellationToken cancel, Logger? log = null)
    {
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            cancel.ThrowIfCancellationRequested();
            var seed = DailySeeds.Seed(date, attempt);
            var candidate = DailyGenerator.Candidate(date, seed);
            var open = DailyLevel.Read(date, candidate.Open, out var errors);
            if (open is null)
            {
                // A candidate the loader refuses is a generator fault; the next seed still gives the day a level.
                log?.Warning($"Daily {DailyCalendar.Key(date)}: seed {seed} made a level the loader refuses ({string.Join("; ", errors.Take(2))}).");
                continue;
            }
            if (DailyDifficulty.Fit(date, candidate, open, cancel) is not { } fit) continue;
            var (values, wins, won) = fit;
            var json = candidate.Json(values);
            var template = DailyLevel.Read(date, json, out errors);
            if (template is null) continue;
            var proof = prover.Prove(template, won, cancel);
            // The proof's win is the first it finds, so a longer one may hide a shorter: it only rules out boards too easy.
            if (proof.won && proof.shortestWin >= DailyGenerator.MinTaps(date))
                return new DailyLevel(date, DailyGenerator.Version, seed, attempt + 1, json, template, wins / (float)DailyDifficulty.Tries);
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
