/*
 * Copies an element subtree so that the copy stands on its own instead of pointing back into the
 * template. The work runs in passes: the tree is copied while a map records each original with its
 * copy, then component fields are rewritten through that finished map, then components get their
 * clone callback. Only after that is the new root attached to its parent and its active state
 * refreshed. Redirecting relies on the map being complete, so the passes cannot be merged or
 * reordered.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Implemented by objects held in component fields that must be copied, not shared, when a template is
/// instantiated (listener lists, for example).
/// </summary>
public interface ICloneOnInstantiate
{
    /// <summary>
    /// Called during field remapping, when the map already covers the whole subtree, though other
    /// components may still hold unmapped fields. The result is written into the field it came
    /// from, so its type must fit that field.
    /// </summary>
    object CloneForInstantiate(InstantiateMap map);
}

/// <summary>
/// Maps the objects of an instantiated template (elements, transforms, components) to their copies. Component
/// fields are copied member by member; fields referring into the template's subtree are redirected to the copies,
/// lists, arrays, dictionaries and sets are copied (not shared), everything else is shared.
/// </summary>
public sealed class InstantiateMap
{
    /// <summary>
    /// Keyed by reference, so a component type that overrides Equals cannot make two distinct
    /// originals share one entry.
    /// </summary>
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    private InstantiateMap() { }

    /// <summary>
    /// Set once the tree is copied and before fields are remapped, so clone hooks can read it.
    /// </summary>
    public Element RootCopy { get; private set; } = null!;

    /// <summary>The copy of <paramref name="original"/> if it is inside the copied subtree, else the original.</summary>
    public T Get<T>(T original) where T : class => _map.TryGetValue(original, out var copy) ? (T)copy : original;

    internal static InstantiateMap Copy(Element template, Element? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new InvalidOperationException($"Cannot instantiate destroyed '{template.Name}'.");
        if (parent is not null && parent.IsDestroyed) throw new InvalidOperationException($"Parent '{parent.Name}' is destroyed.");
        // The parent's host wins; the template's host is used only for a copy without a parent.
        var host = parent?.Host ?? template.Host;
        var map = new InstantiateMap();
        var copies = new List<(Component Template, Component Copy)>();
        var root = map.CopyTree(host, template, copies);
        root.Name = template.Name + "(Clone)";
        map.RootCopy = root;

        // Needs the full map: if child A refers to its later sibling B, B has no copy yet while A
        // is being copied.
        foreach (var (original, copy) in copies) map.RemapFields(copy);
        foreach (var (original, copy) in copies)
        {
            // A failing callback is logged and the loop goes on, so one component cannot stop the
            // rest of the copy.
            try
            {
                copy.OnCloned(original, map);
            }
            catch (Exception e)
            {
                host.Log.Error($"{copy.GetType().Name}.OnCloned failed", e);
            }
        }

        root.AttachCopy(parent);
        host.BumpHierarchy();
        root.RefreshActive();
        return map;
    }

    private Element CopyTree(GameHost host, Element source, List<(Component, Component)> copies)
    {
        var copy = new Element(host, source.Name) { Tag = source.Tag };
        copy.SetActiveSelfRaw(source.ActiveSelf);
        copy.Rect.CopyFrom(source.Rect);
        _map[source] = copy;
        _map[source.Rect] = copy.Rect;
        foreach (var c in source.ComponentList)
        {
            // Destroyed components and children get no map entry, so a field that refers to one
            // keeps the original reference.
            if (c.IsDestroyed) continue;
            var cc = c.CloneShallow();
            cc.Attach(copy);
            copy.ComponentList.Add(cc);
            _map[c] = cc;
            copies.Add((c, cc));
        }
        foreach (var child in source.ChildList)
        {
            if (child.IsDestroyed) continue;
            copy.AddChildRaw(CopyTree(host, child, copies));
        }
        return copy;
    }

    private void RemapFields(Component copy)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value is null) continue;
            var mapped = MapValue(value);
            if (!ReferenceEquals(mapped, value)) field.SetValue(copy, mapped);
        }
    }

    private object MapValue(object value)
    {
        switch (value)
        {
            // Tested before ICloneOnInstantiate so that a component implementing it is redirected,
            // not cloned again. References outside the subtree miss the map and stay as they are.
            case Element or RectTransform or Component:
                return _map.TryGetValue(value, out var copy) ? copy : value;
            case ICloneOnInstantiate cloneable:
                return cloneable.CloneForInstantiate(this);
            case string or Delegate:
                return value;
            case Array array:
            {
                var result = (Array)array.Clone();
                for (var i = 0; i < result.Length; i++)
                    if (result.GetValue(i) is { } item && item is Element or RectTransform or Component)
                        result.SetValue(MapValue(item), i);
                return result;
            }
            // Matches the exact runtime type List<T>; a class derived from it falls through and is
            // shared.
            case IList list when IsGeneric(value, typeof(List<>)):
            {
                var result = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) result.Add(item is Element or RectTransform or Component ? MapValue(item) : item);
                return result;
            }
            default:
                if (IsGeneric(value, typeof(Dictionary<,>)) || IsGeneric(value, typeof(HashSet<>)))
                    return CopyWithComparer(value);
                return value;
        }
    }

    private static object CopyWithComparer(object collection)
    {
        var type = collection.GetType();
        var comparer = type.GetProperty("Comparer")!.GetValue(collection);
        // Finds the constructor taking a source collection and a comparer, so a case-insensitive
        // dictionary, for instance, stays case-insensitive in the copy.
        foreach (var ctor in type.GetConstructors())
        {
            var ps = ctor.GetParameters();
            if (ps.Length == 2 && ps[0].ParameterType.IsAssignableFrom(type) && ps[1].ParameterType.IsInstanceOfType(comparer))
                return ctor.Invoke([collection, comparer]);
        }
        return collection;
    }

    private static bool IsGeneric(object value, Type definition)
    {
        var t = value.GetType();
        return t.IsGenericType && t.GetGenericTypeDefinition() == definition;
    }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>Instance fields declared by the component's own classes (not the engine's base).</summary>
    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Walks up class by class because reflection on a derived type does not return private
        // fields of its bases. Value-type fields are left out, so RemapFields never touches them.
        for (var x = t; x is not null && x != typeof(Component); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType) fields.Add(f);
        }
        return fields.ToArray();
    });
}
