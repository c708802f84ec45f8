/*
 * Turns hook calls into text of the form "name.hook", so that tests can compare whole sequences.
 */
namespace BlobMerge.Engine.Tests.Core;

/// <summary>A component that records every hook it receives into a shared journal.</summary>
public class Probe : Component
{
    /// <summary>
    /// Each probe starts with its own list; entries of several probes mix only after a test assigns
    /// them one list.
    /// </summary>
    public List<string> Journal = new();
    public string Tag = "";
    public Action? OnUpdate;

    /// <summary>
    /// Read again at each hook, so renaming the object changes later entries unless Tag is set.
    /// </summary>
    string Id => Tag.Length > 0 ? Tag : GameObject.Name;

    protected override void Awake() => Journal.Add($"{Id}.awake");
    protected override void OnEnable() => Journal.Add($"{Id}.enable");
    protected override void Start() => Journal.Add($"{Id}.start");
    protected override void Update()
    {
        // Recorded before the callback, so an OnUpdate that throws still leaves its entry.
        Journal.Add($"{Id}.update");
        OnUpdate?.Invoke();
    }
    protected override void LateUpdate() => Journal.Add($"{Id}.late");
    protected override void FixedUpdate() => Journal.Add($"{Id}.fixed");
    protected override void OnDisable() => Journal.Add($"{Id}.disable");
    protected override void OnDestroy() => Journal.Add($"{Id}.destroy");
}
