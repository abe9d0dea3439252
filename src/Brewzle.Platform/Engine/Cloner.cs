/*
 * Duplicates a live object tree in two passes inside one engine batch. The first pass recursively
 * builds new objects and shallow component copies, recording each original and its copy in a
 * shared map. The second uses that map to redirect reference fields, which must wait until the
 * whole tree exists because a field may point at something copied later. Copy hooks follow, and
 * closing the batch releases the deferred created and enabled callbacks.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Brewzle.Platform;

/// <summary>
/// Copies an object tree. Each component is copied field by field; fields that refer to objects or components
/// inside the copied tree are pointed at their copies, and arrays and lists of such references are copied.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Keyed by the component's concrete type, so the reflection walk is not repeated for each
    /// copy.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();
    private static readonly MethodInfo s_memberwise = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject Clone(Engine engine, GameObject original, Transform? parent)
    {
        // Compares by identity, so a type that overrides Equals cannot make two distinct originals
        // share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component copy, Component original)>();
        engine.BeginBatch();
        try
        {
            var root = CopyTree(engine, original, parent, map, copies, isRoot: true);
            foreach (var (copy, _) in copies) Remap(copy, map);
            // A separate loop, so a hook that looks at another copied component finds its
            // references already redirected.
            foreach (var (copy, orig) in copies) copy.EngineCloned(orig);
            return root;
        }
        finally { engine.EndBatch(); }
    }

    private static GameObject CopyTree(Engine engine, GameObject src, Transform? parent, Dictionary<object, object> map,
        List<(Component, Component)> copies, bool isRoot)
    {
        var go = new GameObject(engine, src.Name, src.Transform is RectTransform, parent)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        map[src] = go;
        map[src.Transform] = go.Transform;
        if (src.Transform is RectTransform sr && go.Transform is RectTransform dr)
        {
            dr.SetAnchors(sr.AnchorMin, sr.AnchorMax);
            dr.Pivot = sr.Pivot;
            dr.SizeDelta = sr.SizeDelta;
        }
        // A copy without a parent takes the original's world pose: a child at local x 1 under an
        // unrotated, unscaled parent at x 5 lands at 6. With a parent given, it keeps local x 1.
        if (isRoot && parent == null)
        {
            go.Transform.LocalPosition = src.Transform.Position;
            go.Transform.LocalRotation = src.Transform.Rotation;
            go.Transform.LocalScale = src.Transform.LossyScale;
        }
        else
        {
            go.Transform.LocalPosition = src.Transform.LocalPosition;
            go.Transform.LocalRotation = src.Transform.LocalRotation;
            go.Transform.LocalScale = src.Transform.LocalScale;
        }
        go.SetActive(src.ActiveSelf);
        foreach (var c in src.Components)
        {
            if (c.destroyed) continue;
            var copy = (Component)s_memberwise.Invoke(c, null)!;
            // The shallow copy still carries the original's owner, lifecycle flags and frame-list
            // slots; they must be cleared before it is attached.
            copy.ResetForCopy();
            map[c] = copy;
            copies.Add((copy, c));
            go.AddComponent(copy);
        }
        // Destroyed children stay in the hierarchy until the end of the frame, so they are skipped
        // here.
        foreach (var child in src.Transform.Children)
            if (!child.GameObject.IsDestroyed) CopyTree(engine, child.GameObject, go.Transform, map, copies, isRoot: false);
        return go;
    }

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var v = f.GetValue(copy);
            if (v == null) continue;
            if (v is GameObject or Component)
            {
                // References leading outside the tree have no entry and keep pointing at the same
                // target as the original.
                if (map.TryGetValue(v, out var m)) f.SetValue(copy, m);
            }
            else if (v is Array arr)
            {
                // The shallow copy shares its array with the original, so a duplicate is edited
                // instead.
                var dup = (Array)arr.Clone();
                for (int i = 0; i < dup.Length; i++)
                    if (dup.GetValue(i) is { } e && map.TryGetValue(e, out var m)) dup.SetValue(m, i);
                f.SetValue(copy, dup);
            }
            else if (v is IList list)
            {
                var dup = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var e in list) dup.Add(e != null && map.TryGetValue(e, out var m) ? m : e);
                f.SetValue(copy, dup);
            }
        }
    }

    private static FieldInfo[] FieldsOf(Type t) => s_fields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // Reflection omits inherited private fields, hence the walk up the base types, stopping
        // before Component's own fields.
        for (var x = type; x != null && x != typeof(Component); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (IsRef(f.FieldType)) list.Add(f);
        return list.ToArray();
    });

    private static bool IsRef(Type t)
    {
        // Judges the declared type: a field typed as an interface or object is not redirected,
        // even if it holds a component.
        if (typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t)) return true;
        if (t.IsArray) return IsRef(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsRef(t.GetGenericArguments()[0]);
        return false;
    }
}
