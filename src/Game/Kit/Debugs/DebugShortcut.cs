using Sorvelle;

namespace GameKit.Scripts.Debugs;

/// <summary>A debug hook on the game rule; the shipped game never raises it.</summary>
public sealed class DebugShortcut
{
    readonly IGameRule _rule;

    public DebugShortcut(IGameRule rule) => _rule = rule;

    public IGameRule rule => _rule;

    Action? _onManualUpdate;

    /// <summary>Subscribers are kept; this version never raises it.</summary>
    public event Action? onManualUpdate
    {
        add => _onManualUpdate += value;
        remove => _onManualUpdate -= value;
    }

    public void ManualUpdate() { }
}
