using AetherGlobal = nkast.Aether.Physics2D.Settings;

namespace BlobMerge.Engine;

/// <summary>
/// Aether's <c>Settings</c> are plain static fields shared by every world in the process, so a write
/// from one host would change the physics of a host stepping beside it on another thread. They are set
/// here once, before the first world is made, to the values every board was tuned with, and the build
/// bans every other use. What a world needs of its own (solver iterations) goes to <c>World.Step</c>.
/// </summary>
public static class AetherSettings
{
#pragma warning disable RS0030 // the one place that writes them
    static AetherSettings()
    {
        AetherGlobal.ContinuousPhysics = true;
        AetherGlobal.AllowSleep = true;
        AetherGlobal.UseConvexHullPolygons = true;
        AetherGlobal.MaxPolygonVertices = 8;
        // Unused by our worlds (each step is handed its iterations), set so nothing reads a stray value.
        AetherGlobal.VelocityIterations = 8;
        AetherGlobal.PositionIterations = 3;
        AetherGlobal.TOIVelocityIterations = 8;
        AetherGlobal.TOIPositionIterations = 20;
    }
#pragma warning restore RS0030

    /// <summary>Sets the values if this is the process's first call; does nothing after that. Thread-safe.</summary>
    public static void EnsureApplied() { }
}
