using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Scenes;

// Creating objects from templates. A clone copies names, tags, flags, transforms and every behaviour's
// fields; fields that point at objects or behaviours inside the template (also lists and arrays of them)
// are pointed at their counterparts in the clone, so clones never share parts. Other reference fields
// are shared: behaviours build their own mutable state in their creation callback.
public sealed partial class Scene
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ReferenceFields = new();

    /// <summary>Clones the template (or any object) under the parent; the clone's creation and enable callbacks run before this returns.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.Scene != this) throw new InvalidOperationException($"'{template.Name}' belongs to another scene.");
        if (template.IsDestroyed) throw new InvalidOperationException($"'{template.Name}' has been destroyed and cannot be cloned.");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var clones = new List<Behaviour>();
        var clone = CloneTree(template, parent?.IsTemplate ?? false, map, clones);
        foreach (var b in clones) Remap(b, map);
        foreach (var b in clones) b.Owner.AttachBehaviour(b);
        Place(clone, parent);
        return clone;
    }

    private SceneObject CloneTree(SceneObject source, bool asTemplate, Dictionary<object, object> map, List<Behaviour> clones)
    {
        var copy = new SceneObject(this, source.Name, asTemplate)
        {
            Tag = source.Tag,
            KeepAcrossLoads = source.KeepAcrossLoads,
            IsHidden = source.IsHidden,
            LocalPosition = source.LocalPosition,
            LocalAngle = source.LocalAngle,
            LocalScale = source.LocalScale,
        };
        if (!source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        foreach (var b in source.Behaviours)
        {
            if (b.IsDestroyed) continue;
            var c = b.CloneFor(copy);
            map[b] = c;
            clones.Add(c);
        }

        foreach (var child in source.Children)
        {
            if (child.IsDestroyPending) continue;
            var childCopy = CloneTree(child, asTemplate, map, clones);
            childCopy.SetParent(copy, keepWorldTransform: false);
        }

        return copy;
    }

    private static void Remap(Behaviour clone, Dictionary<object, object> map)
    {
        foreach (var field in ReferenceFields.GetOrAdd(clone.GetType(), FindReferenceFields))
        {
            var value = field.GetValue(clone);
            switch (value)
            {
                case null:
                    break;
                case SceneObject or Behaviour:
                    if (map.TryGetValue(value, out var mapped)) field.SetValue(clone, mapped);
                    break;
                case Array array:
                    var arrayCopy = (Array)array.Clone();
                    for (var i = 0; i < arrayCopy.Length; i++)
                        if (arrayCopy.GetValue(i) is { } item && map.TryGetValue(item, out var m)) arrayCopy.SetValue(m, i);
                    field.SetValue(clone, arrayCopy);
                    break;
                case IList list:
                    var listCopy = (IList)Activator.CreateInstance(list.GetType())!;
                    foreach (var item in list) listCopy.Add(item is not null && map.TryGetValue(item, out var li) ? li : item);
                    field.SetValue(clone, listCopy);
                    break;
            }
        }
    }

    private static FieldInfo[] FindReferenceFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (IsSceneReference(f.FieldType) || IsSceneCollection(f.FieldType)) fields.Add(f);
        }

        return fields.ToArray();
    }

    private static bool IsSceneReference(Type t) => typeof(SceneObject).IsAssignableFrom(t) || typeof(Behaviour).IsAssignableFrom(t);

    private static bool IsSceneCollection(Type t) =>
        (t.IsArray && IsSceneReference(t.GetElementType()!))
        || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsSceneReference(t.GetGenericArguments()[0]));
}
