/*
 * Builds a deep copy of an object tree in phases. Copy opens a hold in Runtime, CopyTree creates
 * the objects and shallow component clones while filling a map from originals to copies, and
 * Repoint then sends the clones' fields through MapValue so that references inside the tree lead
 * to the copies. References to objects outside the tree stay as they are. A successful Copy
 * returns with the hold still open, so its caller must finish with Wake; a failed one closes the
 * hold itself. The map belongs to one copy, while FieldCache is kept between copies.
 */
using System.Collections;
using System.Reflection;

namespace Funfair.Engine;

/// <summary>Deep copies of object trees for <see cref="SceneObject.Instantiate(SceneObject, SceneObject?)"/>.</summary>
internal static class Templates
{
    /// <summary>
    /// Keyed by the component's concrete type and both read and written under a lock on the
    /// dictionary itself, so reflection runs once per type.
    /// </summary>
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>Copies the tree under a hold; the caller wakes it with <see cref="Wake"/>.</summary>
    public static SceneObject Copy(SceneObject template, SceneObject? parent) => Copy(template, parent, out _);

    /// <summary>Copies the tree; <paramref name="map"/> leads from each original object and component to its copy.</summary>
    public static SceneObject Copy(SceneObject template, SceneObject? parent, out Dictionary<object, object> map)
    {
        // Checked before the hold opens, so this throw leaves no hold to close.
        if (template.IsDestroyed) throw new InvalidOperationException($"cannot copy destroyed object '{template.Name}'");
        Runtime.BeginHold();
        try
        {
            map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            var copy = CopyTree(template, parent, map);
            // ToList takes a snapshot because RepointClosure adds closures to the map while the
            // loop below runs, and adding to a dictionary breaks an enumeration in progress.
            // Transforms are left out: their links come from the object constructor and their pose
            // from CopyPoseFrom.
            var copies = map.Values.OfType<Component>().Where(c => c is not Transform).ToList();
            foreach (var c in copies) Repoint(c, map);
            // A separate pass, so that AfterClone on one component finds the fields of the others
            // already re-pointed.
            foreach (var c in copies) c.AfterClone();
            return copy;
        }
        catch
        {
            Runtime.EndHold();
            throw;
        }
    }

    public static void Wake(SceneObject copy) => Runtime.EndHold();

    public static Component Counterpart(Component original, SceneObject copy, Dictionary<object, object> map)
    {
        if (map.TryGetValue(original, out var c)) return (Component)c;
        throw new InvalidOperationException($"no copy of {original} under '{copy.Name}'");
    }

    /// <summary>
    /// Depth first: each object gets its flags, pose and components before its children, which are
    /// created under dst in the template's sibling order.
    /// </summary>
    static SceneObject CopyTree(SceneObject src, SceneObject? parent, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name, parent) { Tag = src.Tag, Layer = src.Layer };
        // A copied root is active unless its template was switched off itself; inactive holders don't count.
        bool self = src.ActiveSelf;
        bool parentActive = parent == null || parent.ActiveInHierarchy;
        // Written directly, without the notifications of SetActive, and before the children are
        // copied, because they read this state from their parent. For example, a template that is
        // on itself but sits under an inactive holder gives an active copy when parent is null,
        // and a copy inactive in the hierarchy when the given parent is inactive.
        dst.SetActiveRaw(self, self && parentActive);
        dst.Transform.CopyPoseFrom(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.components)
        {
            if (c is Transform) continue;
            var clone = c.CloneShallow();
            // Must come before AddComponent, which calls Attached on the clone: values carried
            // over from the original would describe the original's lifecycle, not the copy's.
            if (clone is Behaviour b) ResetLifecycle(b);
            map[c] = clone;
        }
        // Attach after mapping so the order of components is kept.
        foreach (var c in src.components)
            if (c is not Transform) dst.AddComponent((Component)map[c]);
        foreach (var child in src.Transform.children)
            CopyTree(child.SceneObject, dst, map);
        return dst;
    }

    static void ResetLifecycle(Behaviour b)
    {
        b.created = b.live = b.started = b.inStartQueue = b.held = false;
        b.updateSlot = b.lateSlot = b.stepSlot = -1;
        b.routines = null;
    }

    /// <summary>
    /// Lists the fields Repoint has to look at. Plain value types such as int or Vector3 are left
    /// out, since the shallow clone already holds its own; generic value types stay in the list.
    /// </summary>
    static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // Walks up the base types because reflection doesn't return a base class's private
            // fields from the derived type. It stops at Component and Behaviour, so the fields
            // they declare are never re-pointed.
            for (var k = t; k != null && k != typeof(Component) && k != typeof(Behaviour); k = k.BaseType)
                foreach (var fi in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!fi.FieldType.IsValueType || fi.FieldType.IsGenericType) list.Add(fi);
            f = list.ToArray();
            FieldCache[t] = f;
            return f;
        }
    }

    static void Repoint(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            if (f.IsInitOnly && f.FieldType.IsValueType) continue;
            var value = f.GetValue(c);
            if (value == null) continue;
            var mapped = MapValue(value, map);
            // MapValue returns the same reference when there is nothing to change, so strings and
            // outside objects cause no write.
            if (!ReferenceEquals(mapped, value)) f.SetValue(c, mapped);
        }
    }

    static object MapValue(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case SceneObject or Component:
                // An object missing from the map lies outside the copied tree, and the copy goes
                // on sharing it with the template.
                return map.TryGetValue(value, out var m) ? m : value;
            case EventList list:
                return list.CloneWith(d => RepointDelegate(d, map));
            case Delegate del:
                return RepointDelegate(del, map);
            case Array array:
            {
                // Every copy owns its arrays, as it owns its lists: a copy that writes into one leaves the template alone.
                var copy = (Array)array.Clone();
                // Elements that can't be scene references need no mapping: a cloned int[] is
                // finished here.
                if (!IsReferenceList(array.GetType().GetElementType()!)) return copy;
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null) copy.SetValue(MapValue(e, map), i);
                }
                return copy;
            }
            // Matches List<> exactly; a class derived from it falls through and stays shared.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var elementType = value.GetType().GetGenericArguments()[0];
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                bool mapElements = IsReferenceList(elementType);
                foreach (var e in list) copy.Add(mapElements && e != null ? MapValue(e, map) : e);
                return copy;
            }
        }
        var t = value.GetType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            return CopyDictionary((IDictionary)value, t, map);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(HashSet<>))
            return CopySet((IEnumerable)value, t, map);
        // The type argument is known only at run time, so CloneWith is found by name; renaming
        // that method would break this call without a compile error.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(EventList<>))
            return t.GetMethod("CloneWith", BindingFlags.Instance | BindingFlags.NonPublic)!
                .Invoke(value, [new Func<Delegate, Delegate>(d => RepointDelegate(d, map))])!;
        // Any other kind of object is shared between template and copy.
        return value;
    }

    // Dictionaries and sets are copied like lists (same comparer), so a copy never writes into its template's.
    static object CopyDictionary(IDictionary source, Type type, Dictionary<object, object> map)
    {
        var args = type.GetGenericArguments();
        var copy = (IDictionary)Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(source))!;
        bool mapKeys = IsReferenceList(args[0]), mapValues = IsReferenceList(args[1]);
        // Enumerating through IDictionary is what yields DictionaryEntry; through plain
        // IEnumerable a Dictionary yields KeyValuePair and this loop would fail on the cast.
        foreach (DictionaryEntry e in source)
            copy[mapKeys ? MapValue(e.Key, map) : e.Key] = mapValues && e.Value != null ? MapValue(e.Value, map) : e.Value;
        return copy;
    }

    static object CopySet(IEnumerable source, Type type, Dictionary<object, object> map)
    {
        var copy = Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(source))!;
        // HashSet has no non-generic interface with an Add, so it is called by reflection, with
        // one argument array reused for all elements.
        var add = type.GetMethod("Add")!;
        bool mapElements = IsReferenceList(type.GetGenericArguments()[0]);
        var args = new object?[1];
        foreach (var e in source)
        {
            args[0] = mapElements && e != null ? MapValue(e, map) : e;
            add.Invoke(copy, args);
        }
        return copy;
    }

    /// <summary>
    /// Decides whether elements go through MapValue one by one. Element type object counts because
    /// such a collection may hold scene references; other element types are carried over unchanged.
    /// </summary>
    static bool IsReferenceList(Type element) =>
        typeof(SceneObject).IsAssignableFrom(element) || typeof(Component).IsAssignableFrom(element) || element == typeof(object);

    /// <summary>A delegate bound to a method of an object in the copied tree is re-bound to the copy.</summary>
    static Delegate RepointDelegate(Delegate d, Dictionary<object, object> map)
    {
        var list = d.GetInvocationList();
        // Each handler may have a different target, so they are re-bound one at a time and
        // combined again in the same order.
        if (list.Length > 1)
            return Delegate.Combine(list.Select(x => RepointDelegate(x, map)).ToArray())!;
        // A delegate without a target is bound to a static method and holds nothing to re-point.
        if (d.Target == null) return d;
        if (map.TryGetValue(d.Target, out var target))
            return Delegate.CreateDelegate(d.GetType(), target, d.Method);
        // A lambda's captured variables live in a compiler-made object: copy it with its references re-pointed.
        var closure = RepointClosure(d.Target, map);
        // The closure comes back unchanged when it captured nothing from the tree, and the
        // delegate is then shared as it is.
        return ReferenceEquals(closure, d.Target) ? d : Delegate.CreateDelegate(d.GetType(), closure, d.Method);
    }

    static readonly MethodInfo MemberwiseCloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// Returns a copy of the closure if something it captured, directly or through a nested
    /// closure, has a counterpart in the map; otherwise returns the closure itself. With a captured
    /// door from the tree and a captured 3, the copy holds the door's copy and 3, and the
    /// template's closure keeps its own door.
    /// </summary>
    static object RepointClosure(object closure, Dictionary<object, object> map)
    {
        var type = closure.GetType();
        if (!type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)) return closure;
        // Two lambdas made in one scope can share a closure; finding the earlier copy here lets
        // their copies share one too, so they still see each other's variables.
        if (map.TryGetValue(closure, out var done)) return done;
        bool changed = false;
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var values = new object?[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            var v = fields[i].GetValue(closure);
            values[i] = v switch
            {
                null => null,
                SceneObject or Component => map.TryGetValue(v, out var m) ? m : v,
                _ when v.GetType().IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false) => RepointClosure(v, map),
                _ => v,
            };
            changed |= !ReferenceEquals(values[i], v);
        }
        if (!changed) return closure;
        var copy = MemberwiseCloneMethod.Invoke(closure, null)!;
        for (int i = 0; i < fields.Length; i++) fields[i].SetValue(copy, values[i]);
        map[closure] = copy;
        return copy;
    }
}
