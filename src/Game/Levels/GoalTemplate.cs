namespace Sorvelle;

/// <summary>A code and the merge value a bubble of that code must reach; a negative code is the free goal (any bubble).</summary>
public sealed record GoalTemplate(int code, int value)
{
    public bool isFree => code < 0;
}
