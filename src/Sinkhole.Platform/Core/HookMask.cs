/*
 * Finds by reflection which frame and trigger hooks a behaviour type overrides, and caches the
 * mask per type because the scan walks its instance methods. Lifecycle fills its hook lists and
 * filters trigger calls by that mask.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Sinkhole.Platform.Core;

/// <summary>Which hooks a behaviour type overrides, so the frame loop only visits those.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Trigger = 8,
}

internal static class HookMasks
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookMask Compute(Type type)
    {
        HookMask mask = HookMask.None;
        if (Overrides(type, "OnUpdate")) mask |= HookMask.Update;
        if (Overrides(type, "OnLateUpdate")) mask |= HookMask.LateUpdate;
        if (Overrides(type, "OnFixedUpdate")) mask |= HookMask.FixedUpdate;
        if (Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerStay") || Overrides(type, "OnTriggerExit"))
            mask |= HookMask.Trigger;
        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        foreach (MethodInfo m in type.GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public))
        {
            // GetBaseDefinition follows an override back to its first declaration, so a method
            // that only shares the name does not count, while an override inherited from an
            // intermediate class does.
            if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                return true;
        }
        return false;
    }
}
