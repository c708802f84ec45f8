using BlobMerge.Engine;

namespace GameKit.Scripts.Views.Ui;

/// <summary>
/// Tells the player, while it lasts, that saving fails: progress made now would be lost on quitting,
/// and a log line alone is never seen. Hides itself once a save works again.
/// </summary>
public sealed class SaveFailureNotice : Component
{
    public const string MessageKey = "notice.save_failed";

    public required GameObject _panel { get; init; }

    public bool shown => _panel.ActiveSelf;

    protected override void Update()
    {
        var failing = EngineHost.Current.Prefs.SavesFailing;
        if (failing != _panel.ActiveSelf) _panel.SetActive(failing);
    }
}
