namespace BlobMerge.Engine;

/// <summary>
/// A subsystem that plugs into the frame: input, physics, rendering and audio backends.
/// Each hook runs at its place in the frame order (see <see cref="EngineHost"/>); modules run in the
/// order they were added.
/// </summary>
public interface IEngineModule
{
    /// <summary>First in the frame: turn the backend's pointer and key events into UI events.</summary>
    void OnInput() { }

    /// <summary>Once per physics step, after that step's physics-step calls: advance the world.</summary>
    void OnPhysicsStep(float fixedDeltaTime) { }

    /// <summary>After the late-frame calls, before pending destructions: draw the frame.</summary>
    void OnRender() { }

    /// <summary>After a scene's objects were destroyed, before the next scene is built.</summary>
    void OnSceneUnloaded(SceneInstance scene) { }

    /// <summary>When the host shuts down.</summary>
    void OnShutdown() { }
}
