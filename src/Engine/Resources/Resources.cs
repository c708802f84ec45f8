namespace BlobMerge.Engine;

/// <summary>Short access to the running host's resources.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => EngineHost.Current.Resources.Load<T>(path);
}
