namespace BlobMerge.Engine.UI;

/// <summary>A list of listeners; a listener that throws is logged and the others still run.</summary>
public sealed class UiEvent
{
    readonly List<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { EngineHost.Current.Log.Exception(e); }
        }
    }
}

/// <summary>A list of listeners taking one argument; a listener that throws is logged and the others still run.</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { EngineHost.Current.Log.Exception(e); }
        }
    }
}
