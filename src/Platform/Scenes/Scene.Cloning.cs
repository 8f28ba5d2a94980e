using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Platform.Scenes;

// Creating objects from templates. A clone copies names, tags, flags, transforms and every behaviour's
// fields; fields that point at objects or behaviours inside the template (also lists and arrays of them)
// are pointed at their counterparts in the clone, so clones never share parts. Other reference fields
// are shared: behaviours build their own mutable state in their creation callback.
public sealed partial class Scene
{
    /// <summary>What cloning reflects on, kept for every behaviour type by the annotation on <see cref="Behaviour"/>.</summary>
    internal const DynamicallyAccessedMemberTypes ClonedMembers = DynamicallyAccessedMemberTypes.AllFields;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ReferenceFields = new();
    private static readonly ConstructorInfo OpenListConstructor = typeof(List<>).GetConstructor(Type.EmptyTypes)!;
    private readonly Dictionary<string, SceneObject> templatesByPath = new(StringComparer.Ordinal);

    /// <summary>Files a template under a resource path (such as "UI/TrophyPrefabs/A/1") for <see cref="LoadTemplate"/>.</summary>
    public void AddTemplate(string path, SceneObject template)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(template);
        if (!template.IsTemplate || template.Scene != this) throw new ArgumentException($"'{template.Name}' is not a template of this scene.", nameof(template));
        templatesByPath[path] = template;
    }

    /// <summary>The template filed under the path, or null when there is none.</summary>
    public SceneObject? LoadTemplate(string path) =>
        path is not null && templatesByPath.TryGetValue(path, out var t) && !t.IsDestroyed ? t : null;

    /// <summary>
    /// Clones the template (or any object) under the parent; the clone's creation and enable callbacks run
    /// before this returns. Behaviour fields, public or not, that point inside the template (objects,
    /// behaviours, and arrays and lists of them) point into the clone; other reference fields are shared, so
    /// mutable state is built in <see cref="Behaviour.OnCreate"/> (or made anew in <see cref="Behaviour.OnCloned"/>).
    /// </summary>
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
        var type = clone.GetType();
        if (!ReferenceFields.TryGetValue(type, out var fields)) fields = ReferenceFields.GetOrAdd(type, FindReferenceFields(type));
        foreach (var field in fields)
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
                    var listCopy = NewListLike(list);
                    foreach (var item in list) listCopy.Add(item is not null && map.TryGetValue(item, out var li) ? li : item);
                    field.SetValue(clone, listCopy);
                    break;
            }
        }
    }

    // A list of the same List<T> as the template's: List<T>'s own constructor, closed over the template
    // list's type, so a trimmed native build needs no constructor found by the list's run-time type.
    private static IList NewListLike(IList list)
    {
        var type = list.GetType();
        if (!type.IsGenericType || type.GetGenericTypeDefinition() != typeof(List<>))
            throw new InvalidOperationException($"A template's list of scene references must be a List<T>, not {type.Name}.");
        return (IList)((ConstructorInfo)MethodBase.GetMethodFromHandle(OpenListConstructor.MethodHandle, type.TypeHandle)!).Invoke(null);
    }

    private static FieldInfo[] FindReferenceFields([DynamicallyAccessedMembers(ClonedMembers)] Type type)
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
