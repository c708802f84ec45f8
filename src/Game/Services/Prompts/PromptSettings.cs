using BlobMerge.Engine;

namespace Olvane;

/// <summary>Settings of the prompts, read from content ("Services/prompts").</summary>
public sealed class PromptSettings
{
    public const string Path = "Services/prompts";

    public string privacyPolicyUrl { get; set; } = "";

    /// <summary>Seconds after which the local review card dismisses itself when nobody can answer it (a run without a window).</summary>
    public float reviewAutoDismissSeconds { get; set; } = 5f;

    public static PromptSettings Load()
    {
        if (Resources.Load<PromptSettings>(Path) is { } settings) return settings;
        EngineHost.Current.Log.Warning($"No prompt settings at '{Path}': using defaults.");
        return new PromptSettings();
    }
}
