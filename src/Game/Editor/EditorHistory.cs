namespace Sorvelle;

/// <summary>
/// Every state of the level being edited, for undo and redo without a limit. Templates are immutable, so
/// a state costs only what an edit changed. A new edit after an undo drops the states that were undone.
/// </summary>
public sealed class EditorHistory
{
    readonly List<LevelTemplate> _states;
    int _at;

    public EditorHistory(LevelTemplate start) => _states = [start];

    public LevelTemplate current => _states[_at];
    public bool canUndo => _at > 0;
    public bool canRedo => _at < _states.Count - 1;
    public int count => _states.Count;

    /// <summary>Raised after every change of <see cref="current"/>.</summary>
    public event Action? Changed;

    /// <summary>Makes <paramref name="next"/> the current state; an edit that changed nothing is no state of its own.</summary>
    public bool Apply(LevelTemplate next)
    {
        if (ReferenceEquals(next, current) || LevelTemplateWriter.Write(next) == LevelTemplateWriter.Write(current)) return false;
        _states.RemoveRange(_at + 1, _states.Count - _at - 1);
        _states.Add(next);
        _at++;
        Changed?.Invoke();
        return true;
    }

    /// <summary>
    /// Replaces the current state without a new undo step: the moves of one drag are one edit, from where
    /// the drag began to where it ends.
    /// </summary>
    public void Amend(LevelTemplate next)
    {
        _states[_at] = next;
        Changed?.Invoke();
    }

    public bool Undo()
    {
        if (!canUndo) return false;
        _at--;
        Changed?.Invoke();
        return true;
    }

    public bool Redo()
    {
        if (!canRedo) return false;
        _at++;
        Changed?.Invoke();
        return true;
    }
}
