namespace Sorvelle;

/// <summary>What a day's level is made of.</summary>
public enum DailyKind
{
    /// <summary>A designed board on the V: reach the target value.</summary>
    Designed,
    /// <summary>A designed board with one bubble hanging from a rope.</summary>
    Rope,
    /// <summary>A designed board with two ropes.</summary>
    Ropes,
    /// <summary>Code numbers placed on the V, two goals, four moves.</summary>
    Codes,
    /// <summary>Code numbers that refill after each merge, two goals.</summary>
    Refills,
    /// <summary>Code numbers placed on the V, two goals, three moves.</summary>
    CodesHard,
}
