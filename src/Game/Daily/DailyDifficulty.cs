namespace Sorvelle;

/// <summary>
/// How hard a day's level feels, measured as the level table measures it: the share of careless players
/// (the random-tap player) who win it, over the table's first few tries, so every copy of the game
/// measures the same. Each weekday has its own band of that share, Monday one most careless players win,
/// Sunday one few do, so the week gets harder as a player feels it and not only in the kinds it plays.
/// </summary>
public static class DailyDifficulty
{
    /// <summary>Random-tap games per candidate: few enough to fit the day's making.</summary>
    public const int Tries = 20;

    /// <summary>
    /// Games after which a board every one of them played to the same values is passed over on a day some
    /// careless players must lose: such a board plays out alike whatever is tapped, so no goal splits them.
    /// </summary>
    const int AlikeGames = 6;

    /// <summary>Wins of <see cref="Tries"/> each weekday accepts, Monday first; the bands do not overlap.</summary>
    static readonly (int least, int most)[] Bands = [(16, 20), (13, 15), (10, 12), (8, 9), (5, 7), (3, 4), (1, 2)];

    public static (int least, int most) Band(DateOnly date) => Bands[DailyCalendar.Difficulty(date)];

    /// <summary>
    /// Sets the candidate's goals so its random-tap wins fall in the date's band: the careless games are
    /// played once on the open board (every goal at its most), noting the biggest value each goal's bubbles
    /// reached. A game is the same move for move on the board with lower goals up to the moment it meets
    /// them all, so it wins there exactly when it reached every one of them here. Of the settings in the band,
    /// the one nearest its middle is taken, the highest (the longest line) of those. Null when no setting
    /// of the goals falls in the band. With the setting come the tries that won it.
    /// </summary>
    public static (int[] values, int wins, IReadOnlySet<int> won)? Fit(DateOnly date, DailyCandidate candidate, LevelTemplate open, CancellationToken cancel)
    {
        var goals = candidate.goals;
        var level = LevelRef.Board(open);
        var varies = LevelSolve.VariesWithSeed(open);
        var (least, most) = Band(date);
        var reached = new int[Tries][];
        // What a first tap reached in any game: a goal met by one tap is no puzzle (the proof would pass over it).
        var firstTap = new int[goals.Count];
        for (var attempt = 1; attempt <= Tries; attempt++)
        {
            var best = new int[goals.Count];
            RandomPlayer.Play(level, attempt, varies, game =>
            {
                for (var g = 0; g < goals.Count; g++)
                {
                    best[g] = Math.Max(best[g], game.Biggest(goals[g].code));
                    if (game.taps <= 1) firstTap[g] = Math.Max(firstTap[g], best[g]);
                }
            }, cancel);
            reached[attempt - 1] = best;
            if (attempt == AlikeGames && most < Tries && reached.Take(attempt).All(r => r.SequenceEqual(reached[0]))) return null;
            // No setting can reach the band with the games left: the rest would not change the answer.
            if (Pick(goals, reached.Take(attempt).ToList(), firstTap, least - (Tries - attempt), most) is null) return null;
        }
        if (Pick(goals, reached, firstTap, least, most) is not { } p) return null;
        // Try n plays seed n on a board the seed changes: the tries won are seeds won on the level as set.
        var won = Enumerable.Range(1, Tries).Where(t => Meets(reached[t - 1], p.values)).ToHashSet();
        return (p.values, p.wins, won);
    }

    /// <summary>
    /// The setting of the goals that <paramref name="least"/> to <paramref name="most"/> of the games met,
    /// nearest the band's middle, then the highest. Taking the band's edge would take the setting these few
    /// games flatter most: the many tries of the table would find it harder than its band.
    /// </summary>
    static (int[] values, int wins)? Pick(IReadOnlyList<DailyGoal> goals, IReadOnlyList<int[]> reached, int[] firstTap, int least, int most)
    {
        var middle = least + most;
        (int[] values, int wins, int off, int height)? pick = null;
        foreach (var values in Settings(goals))
        {
            if (goals.Count == 1 && values[0] <= firstTap[0]) continue;
            var wins = reached.Count(r => Meets(r, values));
            if (wins < least || wins > most) continue;
            var off = Math.Abs(2 * wins - middle);
            var height = values.Zip(goals).Sum(x => x.First - x.Second.least);
            if (pick is not { } p || off < p.off || (off == p.off && height > p.height)) pick = (values, wins, off, height);
        }
        return pick is { } best ? (best.values, best.wins) : null;
    }

    /// <summary>Whether a game that reached these values met every goal set to <paramref name="values"/>.</summary>
    static bool Meets(int[] reached, int[] values) => reached.Zip(values).All(x => x.First >= x.Second);

    /// <summary>Every setting of the goals, each from its least to its most, in a fixed order.</summary>
    static IEnumerable<int[]> Settings(IReadOnlyList<DailyGoal> goals)
    {
        IEnumerable<int[]> settings = [[]];
        foreach (var goal in goals)
            settings = settings.SelectMany(s => Enumerable.Range(goal.least, goal.most - goal.least + 1).Select(v => (int[])[.. s, v]));
        return settings;
    }
}
