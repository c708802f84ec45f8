/*
 * Finds by reflection which per-frame hooks a component type overrides and caches the answer per
 * type, so adding more components of that type skips the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace BlobMerge.Engine;

internal static class HookScanner
{
    static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    public static HookSet For(Type type) => Cache.GetOrAdd(type, Scan);

    static HookSet Scan(Type type)
    {
        var set = HookSet.None;
        if (Overrides(type, nameof(Component.Update))) set |= HookSet.Update;
        if (Overrides(type, nameof(Component.LateUpdate))) set |= HookSet.LateUpdate;
        if (Overrides(type, nameof(Component.FixedUpdate))) set |= HookSet.FixedUpdate;
        return set;
    }

    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The base definition test rejects a method that only hides the hook with new; the last
        // test rejects a hook that is inherited but not overridden.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
