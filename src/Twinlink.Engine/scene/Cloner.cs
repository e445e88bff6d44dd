using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Twinlink.Engine;

/// <summary>
/// Instantiate: copies an object tree with its components. Each component is copied field by
/// field; arrays, lists and dictionaries are copied one level deep; fields and items that point
/// at objects or components inside the copied tree are pointed at the copies; anything else
/// (other objects, delegates) is shared. Components then get <see cref="Component.OnCloned"/> to
/// copy what else they own. The copy wakes like any new object.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];

    public static GameObject Clone(GameObject template, Transform? parent) => Clone(template, parent, out _);

    public static GameObject Clone(GameObject template, Transform? parent, out Dictionary<object, object> map)
    {
        if (template.IsDestroyed)
            throw new ArgumentException("cannot instantiate a destroyed object", nameof(template));
        var host = GameHost.Require();
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);

        var root = CopyTree(template, map);
        foreach (var (source, copy) in map)
        {
            if (source is Component sc && copy is Component cc && sc is not Transform)
                RemapFields(cc, map);
        }
        foreach (var (source, copy) in map)
        {
            if (source is Component sc && copy is Component cc && sc is not Transform)
                cc.OnCloned(sc);
        }

        // Join the scene: under the parent (keeping the template's local placement) or as a root.
        root.Owner = parent is null ? host.Scene : parent.GameObject.Owner;
        SetOwner(root, root.Owner);
        if (parent is not null)
            root.Transform.SetParentRaw(parent);
        else
            root.Owner?.AddRoot(root);
        if (root.ActiveInHierarchy)
            root.Owner!.ActivationChanged(root, nowActive: true);
        return root;
    }

    private static GameObject CopyTree(GameObject source, Dictionary<object, object> map)
    {
        var copy = GameObject.CreateDetached(source.Name);
        copy.SetActiveRaw(source.ActiveSelf);
        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var component in source.ComponentList)
        {
            if (component is Transform || component.IsDestroyed)
                continue;
            var clone = component.ShallowCopy();
            clone.ResetForClone();
            clone.AttachTo(copy);
            copy.ComponentList.Add(clone);
            map[component] = clone;
        }
        foreach (var child in source.Transform.Children)
        {
            if (child.GameObject.IsDestroyed)
                continue;
            var childCopy = CopyTree(child.GameObject, map);
            childCopy.Transform.SetParentRaw(copy.Transform);
        }
        return copy;
    }

    private static void SetOwner(GameObject go, SceneGraph? owner)
    {
        go.Owner = owner;
        foreach (var child in go.Transform.Children)
            SetOwner(child.GameObject, owner);
    }

    // The lists and dictionaries copied below are made by reflection from their own types; their
    // constructors are kept for it in a trimmed, ahead-of-time build.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(Dictionary<,>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "List<> and Dictionary<,> constructors are kept above")]
    private static void RemapFields(Component copy, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            switch (value)
            {
                case null:
                    continue;
                case EngineObject eo when map.TryGetValue(eo, out var mapped):
                    field.SetValue(copy, mapped);
                    break;
                case Array array:
                    var newArray = (Array)array.Clone();
                    for (var i = 0; i < newArray.Length; i++)
                        newArray.SetValue(Remap(newArray.GetValue(i), map), i);
                    field.SetValue(copy, newArray);
                    break;
                case IList list when IsGeneric(value, typeof(List<>)):
                    var newList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                        newList.Add(Remap(item, map));
                    field.SetValue(copy, newList);
                    break;
                case IDictionary dictionary when IsGeneric(value, typeof(Dictionary<,>)):
                    var newDictionary = (IDictionary)Activator.CreateInstance(value.GetType())!;
                    foreach (DictionaryEntry entry in dictionary)
                        newDictionary[Remap(entry.Key, map)!] = Remap(entry.Value, map);
                    field.SetValue(copy, newDictionary);
                    break;
            }
        }
    }

    // Arrays, lists and dictionaries are copied (one level deep) so a copy never shares its
    // template's collections; items that are parts of the copied tree become the copies' parts.
    private static object? Remap(object? item, Dictionary<object, object> map) =>
        item is not null && map.TryGetValue(item, out var mapped) ? mapped : item;

    private static bool IsGeneric(object value, Type definition) =>
        value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == definition;

    // Each class between a component's own and Component is itself a component class, whose fields the
    // annotation on Component keeps; the analysis cannot follow that through BaseType.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "every class walked derives from Component")]
    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields)] Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached))
                return cached;
            var fields = new List<FieldInfo>();
            // Engine bookkeeping lives on Component and EngineObject and was reset already.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!f.IsInitOnly || f.FieldType.IsClass)
                        fields.Add(f);
                }
            }
            var result = fields.ToArray();
            FieldCache[type] = result;
            return result;
        }
    }
}
