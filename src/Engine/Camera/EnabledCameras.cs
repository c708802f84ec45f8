namespace BlobMerge.Engine;

/// <summary>A host's enabled cameras in the order they were enabled; it goes with its host, cameras and all.</summary>
sealed class EnabledCameras : List<Camera>
{
    public static EnabledCameras Of(EngineHost host) => host.Services.GetOrInstall(() => new EnabledCameras());
}
