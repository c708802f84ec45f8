using BlobMerge.Engine;
using Olvane.HyperCasual;

namespace Olvane;

/// <summary>Registers the service layer's dialog templates and music under the paths the services load them from.</summary>
public static class PromptTemplates
{
    public static void Register(ResourceStore resources)
    {
        resources.Register(NoConnectionWindow.TemplatePath, NoConnectionWindow.Template);
        resources.Register(GdprDialog.TemplatePath, GdprDialog.Template);
        resources.Register(FpsView.TemplatePath, FpsView.Template);
        resources.Register(DebugMenuBase.TemplatePath, DebugMenuBase.Template);
        MusicLibrary.Register(resources);
    }
}
