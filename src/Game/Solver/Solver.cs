using System.Numerics;

namespace Sorvelle;

/// <summary>
/// A depth-first search over tap sequences, the most promising taps first. The game cannot copy its
/// state, so a state is restored by playing its tap prefix again from the start: the simulation is
/// deterministic for a seed, and every replay is checked against the board it reached the first time.
/// </summary>
public sealed class Solver
{
    /// <summary>Longer lines than this are not followed; no shipped level needs half of it.</summary>
    public const int MaxDepth = 40;

    readonly LevelRef _level;
    readonly int _nodeBudget;

    public Solver(LevelRef level, int nodeBudget)
    {
        _level = level;
        _nodeBudget = nodeBudget;
    }

    /// <summary>
    /// Searches one seed. With <paramref name="firstWinOnly"/> it stops at the first winning line; otherwise
    /// every first tap is searched for a win of its own and each for its shortest one, within the budget.
    /// The token is checked before every tap.
    /// </summary>
    public SeedResult Solve(int seed, bool firstWinOnly, CancellationToken token = default)
    {
        using var search = new Search(_level, seed, _nodeBudget, token);
        return search.Run(firstWinOnly);
    }

    sealed class Search : IDisposable
    {
        readonly LevelRef _level;
        readonly int _seed;
        readonly int _budget;
        readonly CancellationToken _token;
        readonly Dictionary<string, string> _signatures = new();
        Playthrough? _current;
        List<Vector2> _currentPrefix = new();
        int _nodes;
        bool _budgetSpent;
        List<Vector2>? _winningLine;

        public Search(LevelRef level, int seed, int budget, CancellationToken token)
        {
            _level = level;
            _seed = seed;
            _budget = budget;
            _token = token;
        }

        public SeedResult Run(bool firstWinOnly)
        {
            var root = At(new List<Vector2>());
            _token.ThrowIfCancellationRequested();
            if (root.outcome == Outcome.Won) return new SeedResult(_seed, true, 0, 0, 0, 0, false, []);
            var firstOptions = root.Options();
            int? shortest = null;
            var winningFirst = 0;
            for (var i = 0; i < firstOptions.Count; i++)
            {
                if (_nodes >= _budget) { _budgetSpent = true; break; }
                // Each first tap gets an even share of what is left, so a deep first subtree cannot starve the rest.
                var share = _nodes + (_budget - _nodes) / (firstOptions.Count - i);
                var win = Subtree(firstOptions[i], share, firstWinOnly);
                if (win is not { } depth) continue;
                winningFirst++;
                shortest = shortest is { } s ? Math.Min(s, depth) : depth;
                if (firstWinOnly) break;
            }
            return new SeedResult(_seed, shortest.HasValue, shortest, firstOptions.Count, winningFirst, _nodes, _budgetSpent, _winningLine);
        }

        /// <summary>
        /// The lines below one first tap, by limited discrepancy: first the line that always takes the most
        /// promising tap, then the lines that leave it once, twice … so the budget goes to early choices,
        /// which matter most, before late ones. Ends when the whole subtree has been seen.
        /// </summary>
        int? Subtree(TapOption first, int budgetEnd, bool firstWinOnly)
        {
            int? best = null;
            for (var discrepancies = 0; discrepancies <= MaxDepth; discrepancies++)
            {
                _cutByDiscrepancy = false;
                var win = Dfs(new List<Vector2>(), [first], best ?? MaxDepth + 1, discrepancies, budgetEnd, firstWinOnly, new Dictionary<string, int>());
                if (win is { } w && (best is null || w < best)) best = w;
                if ((firstWinOnly && best.HasValue) || !_cutByDiscrepancy || _nodes >= budgetEnd) break;
            }
            return best;
        }

        bool _cutByDiscrepancy;

        /// <summary>The depth of the shortest win found below <paramref name="prefix"/> through the given taps, if any.</summary>
        int? Dfs(List<Vector2> prefix, List<TapOption> options, int bound, int discrepancies, int budgetEnd, bool firstWinOnly,
            Dictionary<string, int> visited)
        {
            int? best = null;
            var depth = prefix.Count + 1;
            for (var i = 0; i < options.Count; i++)
            {
                if (depth >= bound) break;
                var cost = i == 0 ? 0 : 1;
                if (cost > discrepancies)
                {
                    _cutByDiscrepancy = true;
                    break;
                }
                if (_nodes >= budgetEnd)
                {
                    _budgetSpent = true;
                    break;
                }
                _token.ThrowIfCancellationRequested();
                var child = new List<Vector2>(prefix) { options[i].screen };
                var game = At(prefix);
                game.Tap(options[i].screen);
                _nodes++;
                _currentPrefix = child;
                Remember(child, game.Signature());
                // Siblings are as deep as this win, so none of them can be shorter.
                if (game.outcome == Outcome.Won)
                {
                    if (_winningLine is null || child.Count < _winningLine.Count) _winningLine = child;
                    return depth;
                }
                if (game.outcome == Outcome.Lost) continue;
                var coarse = game.CoarseSignature();
                if (visited.TryGetValue(coarse, out var seenAt) && seenAt <= depth) continue;
                visited[coarse] = depth;
                var next = game.Options();
                if (next.Count == 0) continue;
                if (Dfs(child, next, bound, discrepancies - cost, budgetEnd, firstWinOnly, visited) is not { } win) continue;
                best = win;
                bound = win;
                if (firstWinOnly) return best;
            }
            return best;
        }

        /// <summary>The game at the state after <paramref name="prefix"/>: the running one, or a fresh one replayed to it.</summary>
        Playthrough At(List<Vector2> prefix)
        {
            if (_current is not null && _currentPrefix.SequenceEqual(prefix)) return _current;
            _current?.Dispose();
            _current = new Playthrough(_level, _seed);
            foreach (var tap in prefix) _current.Tap(tap);
            _currentPrefix = new List<Vector2>(prefix);
            Remember(prefix, _current.Signature());
            return _current;
        }

        /// <summary>A replay that reaches another board than the first play of the same taps is a fault of the simulation.</summary>
        void Remember(List<Vector2> prefix, string signature)
        {
            var key = Key(prefix);
            if (_signatures.TryGetValue(key, out var first) && first != signature)
                throw new InvalidOperationException(
                    $"{_level.name}, seed {_seed}: replaying {prefix.Count} taps reached another board than before.\n first: {first}\n again: {signature}");
            _signatures[key] = signature;
        }

        static string Key(List<Vector2> prefix) =>
            string.Join(";", prefix.Select(p => FormattableString.Invariant($"{p.X:R},{p.Y:R}")));

        public void Dispose() => _current?.Dispose();
    }
}
