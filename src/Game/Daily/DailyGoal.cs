namespace Sorvelle;

/// <summary>
/// One goal of a candidate level, still open: the value a bubble must reach (of <see cref="code"/>, or of
/// any bubble on a designed board), from <see cref="least"/> to <see cref="most"/>.
/// </summary>
public sealed record DailyGoal(int? code, int least, int most);
