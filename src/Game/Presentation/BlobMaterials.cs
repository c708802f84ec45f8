using BlobMerge.Engine;
using RenderPasses;

namespace Sorvelle;

/// <summary>
/// The render pipeline configuration of the blobs: the template material "Materials/BlobBall" on the
/// blob shader, and the ray-trace and mix features, in that order, for every camera.
/// </summary>
public static class BlobMaterials
{
    public const string BlobShaderName = "GameKit/BlobBall";

    public static void Install(EngineHost host)
    {
        var world = RenderWorld.For(host);
        var shader = world.Shaders.Find(BlobShaderName);
        if (shader is null)
        {
            host.Log.Error($"Shader '{BlobShaderName}' is missing from the content folder; blobs draw flat.");
            shader = world.Shaders.Find(Shader.UnlitColor)!;
        }
        host.Resources.Register(BlobRenderMan.TemplateMaterialPath, new Material(shader) { Name = "BlobBall" });
        world.AddFeature(new RaytraceRenderPassFeature());
        world.AddFeature(new RaytraceMixPostProcessRenderPassFeature());
    }
}
