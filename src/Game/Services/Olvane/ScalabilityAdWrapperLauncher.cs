/*
 * On its first update, puts one wrapper that outlives scene changes in place from a registered
 * template, unless a wrapper, active or not, already exists.
 */
using BlobMerge.Engine;

namespace Olvane;

/// <summary>Creates the attribution wrapper from a scene when boot has not made one.</summary>
public sealed class ScalabilityAdWrapperLauncher : Component
{
    public const string TemplatePath = "Olvane/HyperCasual/Prefabs/ScalabilityAdWrapper";
    bool _done;

    protected override void Update()
    {
        if (_done) return;
        // Set before the search and the load, so a missing template is logged once and not again
        // on each frame.
        _done = true;
        if (EngineHost.Current.Scenes.FindObjectOfType<ScalabilityAdWrapper>(includeInactive: true) is not null) return;
        var template = Resources.Load<Prefab<ScalabilityAdWrapper>>(TemplatePath);
        if (template is null)
        {
            Log.Error($"ScalabilityAdWrapperLauncher: no template at \"{TemplatePath}\".");
            return;
        }
        template.Instantiate().GameObject.DontDestroyOnLoad();
    }
}
