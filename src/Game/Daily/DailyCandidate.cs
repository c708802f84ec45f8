using System.Text;
using System.Text.Json;

namespace Sorvelle;

/// <summary>
/// A generated board whose goals are not set yet: <see cref="Open"/> asks the most of every goal, so a
/// game on it runs on past every value a level could ask for; <see cref="Json"/> writes it with the goals set.
/// </summary>
public sealed class DailyCandidate(IReadOnlyList<DailyGoal> goals, Action<Utf8JsonWriter, IReadOnlyList<int>> write)
{
    public IReadOnlyList<DailyGoal> goals { get; } = goals;

    public string Open => Json(goals.Select(g => g.most).ToList());

    /// <summary>The template text with goal i at <paramref name="values"/>[i]; one line, as the record stores it.</summary>
    public string Json(IReadOnlyList<int> values)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream)) write(w, values);
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
