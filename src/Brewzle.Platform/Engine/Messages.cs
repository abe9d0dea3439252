/*
 * Dispatches a call by method name to the components of one object through reflection. Send walks
 * the components and asks Find for a method that fits the argument's runtime type; Find caches its
 * answer, a miss included, by component type, name and argument type. An exception thrown by a
 * receiver is logged and the walk goes on.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Brewzle.Platform;

/// <summary>Sends a named message with one argument to the components of an object.</summary>
public sealed class Messages
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> s_cache = new();
    private readonly Engine _engine;
    internal Messages(Engine engine) => _engine = engine;

    /// <summary>Calls <paramref name="method"/> on every component of <paramref name="target"/> that has it; returns how many answered.</summary>
    public int Send(GameObject target, string method, object? argument)
    {
        int answered = 0;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            var mi = Find(c.GetType(), method, argument?.GetType());
            if (mi == null) continue;
            // Counted before the call, so a receiver that throws still counts as an answer.
            answered++;
            try { mi.Invoke(c, mi.GetParameters().Length == 0 ? null : new[] { argument }); }
            catch (TargetInvocationException e) { _engine.Log.Exception(e.InnerException ?? e, $"{c.GetType().Name}.{method}"); }
        }
        if (answered == 0) _engine.Log.Warning($"SendMessage {method} has no receiver on {target.Name}");
        return answered;
    }

    private static MethodInfo? Find(Type type, string name, Type? argType) =>
        s_cache.GetOrAdd((type, name, argType), static k =>
        {
            const BindingFlags f = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            foreach (var m in k.Item1.GetMethods(f))
            {
                if (m.Name != k.Item2) continue;
                var ps = m.GetParameters();
                // A null argument has no type to match, so it fits only a parameter of a reference
                // type.
                if (ps.Length == 1 && (k.Item3 == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsAssignableFrom(k.Item3))) return m;
            }
            // Reached only when no one-parameter method fits: an int sent to a component with
            // M(string) and M() calls M(), whereas M(object) would have been taken above.
            foreach (var m in k.Item1.GetMethods(f))
                if (m.Name == k.Item2 && m.GetParameters().Length == 0) return m;
            return null;
        });
}
