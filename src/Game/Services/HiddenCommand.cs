namespace Olvane;

/// <summary>
/// A hidden tap sequence that runs an action. The tap detection and the password setting come with the
/// debug menu; until then no sequence matches, which is also what an empty password means.
/// </summary>
public sealed class HiddenCommand
{
    Action? _onMatch;

    public string password { get; set; } = "";

    public void SetAction(Action? onMatch) => _onMatch = onMatch;

    /// <summary>Runs the action as a matched sequence does.</summary>
    public void Match() => _onMatch?.Invoke();
}
