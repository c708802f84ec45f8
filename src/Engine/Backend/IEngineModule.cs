namespace BlobMerge.Engine;

/// <summary>
/// A subsystem that plugs into the frame: input, physics, rendering and audio backends.
/// Each hook runs at its place in the frame order; modules run in the order they were added.
/// </summary>
public interface IEngineModule
{
    /// <summary>Frame step 1: turn the backend's pointer and key events into UI events.</summary>
    void OnInput() { }

    /// <summary>Frame step 2, once per fixed step after the physics-step calls: advance the world.</summary>
    void OnPhysicsStep(float fixedDeltaTime) { }

    /// <summary>Frame step 6: draw the frame.</summary>
    void OnRender() { }

    /// <summary>After a scene's objects were destroyed, before the next scene is built.</summary>
    void OnSceneUnloaded(SceneInstance scene) { }

    /// <summary>When the host shuts down.</summary>
    void OnShutdown() { }
}
