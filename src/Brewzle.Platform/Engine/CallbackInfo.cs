/*
 * Finds by reflection which callbacks a component type overrides, and keeps components in a list
 * that can change while it is walked by index. CallbackInfo.For caches its flags per type, so the
 * reflection cost is not paid on later lookups. ComponentList records a component's index through
 * the two slot delegates, which lets Add and Remove work without a search; Compact rewrites those
 * slots as it closes the gaps.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Brewzle.Platform;

/// <summary>Which overridable callbacks a component type declares; only those are dispatched to it.</summary>
internal sealed class CallbackInfo
{
    private static readonly ConcurrentDictionary<Type, CallbackInfo> s_cache = new();

    public bool Update, LateUpdate, FixedUpdate;
    public bool CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerStay, TriggerExit;
    public bool AppPause, AppFocus, AppQuit;
    public bool AnyCollision => CollisionEnter || CollisionStay || CollisionExit;
    public bool AnyTrigger => TriggerEnter || TriggerStay || TriggerExit;

    public static CallbackInfo For(Type t) => s_cache.GetOrAdd(t, static type =>
    {
        bool Has(string name)
        {
            const BindingFlags f = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            // Stops before Component, so an override inherited from an intermediate class counts
            // but the base version does not. A same-named method that overrides nothing, such as
            // one declared with new, is its own base definition and is rejected.
            for (var x = type; x != null && x != typeof(Component); x = x.BaseType)
                foreach (var m in x.GetMethods(f | BindingFlags.DeclaredOnly))
                    if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
            return false;
        }
        return new CallbackInfo
        {
            Update = Has("Update"),
            LateUpdate = Has("LateUpdate"),
            FixedUpdate = Has("FixedUpdate"),
            CollisionEnter = Has("OnCollisionEnter2D"),
            CollisionStay = Has("OnCollisionStay2D"),
            CollisionExit = Has("OnCollisionExit2D"),
            TriggerEnter = Has("OnTriggerEnter2D"),
            TriggerStay = Has("OnTriggerStay2D"),
            TriggerExit = Has("OnTriggerExit2D"),
            AppPause = Has("OnApplicationPause"),
            AppFocus = Has("OnApplicationFocus"),
            AppQuit = Has("OnApplicationQuit"),
        };
    });
}

/// <summary>A list of components iterated every frame; removals leave holes that are compacted after the pass.</summary>
internal sealed class ComponentList
{
    private readonly List<Component?> _items = new();
    private readonly Func<Component, int> _getSlot;
    private readonly Action<Component, int> _setSlot;
    private int _holes;

    public ComponentList(Func<Component, int> getSlot, Action<Component, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    /// <summary>
    /// Includes holes, so the indexer can return null below this count.
    /// </summary>
    public int Count => _items.Count;
    public Component? this[int i] => _items[i];

    public void Add(Component c)
    {
        // Slots must start negative: a default of 0 would read as already listed.
        if (_getSlot(c) >= 0) return;
        _setSlot(c, _items.Count);
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        int s = _getSlot(c);
        if (s < 0) return;
        // Nulling leaves later items at their indices, so their slots stay right.
        _items[s] = null;
        _setSlot(c, -1);
        _holes++;
    }

    /// <summary>
    /// Keeps the order: [A, null, B] becomes [A, B] and B's slot goes from 2 to 1. Called inside an
    /// index loop, that shift could make the loop skip B.
    /// </summary>
    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            _items[w] = c;
            _setSlot(c, w);
            w++;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}
