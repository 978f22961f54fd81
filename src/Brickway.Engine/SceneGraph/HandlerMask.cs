/*
 * Finds by reflection which per-frame handlers a component type overrides and caches the answer by
 * type, so that Lifecycle puts a component only on the lists it needs.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Brickway.Engine.SceneGraph;

/// <summary>Which per-frame handlers a component type overrides, found once per type.</summary>
[Flags]
internal enum HandlerMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

internal static class HandlerMasks
{
    private static readonly ConcurrentDictionary<Type, HandlerMask> Cache = new();

    public static HandlerMask Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static HandlerMask Compute(Type type)
    {
        HandlerMask mask = HandlerMask.None;
        if (Overrides(type, "Update"))
        {
            mask |= HandlerMask.Update;
        }

        if (Overrides(type, "LateUpdate"))
        {
            mask |= HandlerMask.LateUpdate;
        }

        if (Overrides(type, "FixedUpdate"))
        {
            mask |= HandlerMask.FixedUpdate;
        }

        return mask;
    }

    /// <summary>
    /// A method counts only if Component first declared it and a subclass at any depth overrode it.
    /// One that merely hides the handler with "new" is its own base definition, so it is not
    /// counted.
    /// </summary>
    private static bool Overrides(Type type, string name)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
