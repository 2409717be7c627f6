using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace CityBus.Engine.Core;

/// <summary>Marks data shared by reference between copies (meshes, materials, clips, settings assets).</summary>
public abstract class Asset
{
    public string name { get; set; } = "";
}

/// <summary>A field that a copy of its component starts without (engine handles, caches of the original).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>
/// Deep copies of object trees. Components are copied field by field: references to objects,
/// transforms and components inside the copied tree point into the copy, references outside stay;
/// assets and delegates are shared; arrays, lists and plain data objects get copies of their own.
/// Fields marked [NotCopied] start at their default in the copy (engine handles, caches).
/// </summary>
internal static class ObjectCopier
{
    private static readonly MethodInfo CloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(SceneObject source, Vector3 position, Quaternion rotation, Transform? parent, bool keepLocalPose)
    {
        var scene = parent?.SceneObject.Scene ?? (EngineContext.HasCurrent ? EngineContext.Current.ActiveScene : null);
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        bool deferHooks = scene != null;
        // Build the copy as a template first, so no hook runs before every reference is in place.
        var root = CopyTree(source, null, map);
        var pairs = new List<(Component Source, Component Copy)>();
        CollectComponents(source, root, pairs);
        foreach (var (src, copy) in pairs) RemapFields(copy, map, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));

        if (keepLocalPose)
        {
            root.Transform.SetLocalPositionAndRotation(source.Transform.LocalPosition, source.Transform.LocalRotation);
            root.Transform.LocalScale = source.Transform.LocalScale;
        }
        // Move the finished tree into the scene, then run hooks.
        if (scene != null) MoveIntoScene(root, scene);
        if (parent != null) root.Transform.SetParent(parent, keepWorld: false);
        if (!keepLocalPose) root.Transform.SetPositionAndRotation(position, rotation);
        if (deferHooks)
        {
            foreach (var (_, copy) in pairs)
            {
                scene!.Register(copy);
                copy.OnAttachedInternal();
            }
            Lifecycle.RefreshActivation(root);
            Lifecycle.AwakenTree(root);
        }
        return root;
    }

    private static SceneObject CopyTree(SceneObject source, Transform? parent, Dictionary<object, object> map)
    {
        var copy = parent == null ? SceneObject.CreateTemplate(source.Name) : new SceneObject(source.Name, parent);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.Transform.SetLocalPositionAndRotation(source.Transform.LocalPosition, source.Transform.LocalRotation);
        copy.Transform.LocalScale = source.Transform.LocalScale;
        if (!source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var component in source.components)
        {
            if (!component.IsAlive) continue;
            var clone = (Component)CloneMethod.Invoke(component, null)!;
            clone.ResetEngineState();
            if (clone is Behaviour b) b.ClearSequencesAfterCopy();
            clone.Attach(copy);
            copy.components.Add(clone);
            map[component] = clone;
        }
        foreach (var child in source.Transform.children) CopyTree(child.SceneObject, copy.Transform, map);
        return copy;
    }

    private static void CollectComponents(SceneObject source, SceneObject copy, List<(Component, Component)> pairs)
    {
        int j = 0;
        foreach (var component in source.components)
        {
            if (!component.IsAlive) continue;
            pairs.Add((component, copy.components[j++]));
        }
        for (int i = 0; i < source.Transform.children.Count; i++)
            CollectComponents(source.Transform.children[i].SceneObject, copy.Transform.children[i].SceneObject, pairs);
    }

    private static void MoveIntoScene(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        if (obj.Transform.Parent == null) scene.AddRoot(obj);
        foreach (var child in obj.Transform.children) MoveIntoScene(child.SceneObject, scene);
    }

    public static Component FindCounterpart(Component component, SceneObject sourceRoot, SceneObject copyRoot)
    {
        var pairs = new List<(Component Source, Component Copy)>();
        CollectComponents(sourceRoot, copyRoot, pairs);
        foreach (var (src, copy) in pairs)
            if (ReferenceEquals(src, component)) return copy;
        throw new InvalidOperationException("Component not found in its copy.");
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetValue(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var c = t; c != null && c != typeof(Component) && c != typeof(Behaviour) && c != typeof(object); c = c.BaseType)
            list.AddRange(c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.ToArray();
    });

    private static void RemapFields(object target, Dictionary<object, object> map, Dictionary<object, object> clones)
    {
        foreach (var field in FieldsOf(target.GetType()))
        {
            if (field.IsDefined(typeof(NotCopiedAttribute), inherit: false))
            {
                field.SetValue(target, FreshValueFor(field, field.GetValue(target)));
                continue;
            }
            if (field.FieldType.IsPrimitive || field.FieldType.IsEnum || field.FieldType == typeof(string)) continue;
            var value = field.GetValue(target);
            if (value == null) continue;
            var mapped = MapValue(value, map, clones);
            if (!ReferenceEquals(mapped, value)) field.SetValue(target, mapped);
        }
    }

    // A list or set an engine component keeps for itself (its colliders, say) starts empty in the copy rather
    // than missing, since the component's code relies on it being there from construction.
    private static object? FreshValueFor(FieldInfo field, object? original)
    {
        if (field.FieldType.IsValueType) return Activator.CreateInstance(field.FieldType);
        if (original is IEnumerable and not Array and not string && original.GetType().GetConstructor(Type.EmptyTypes) != null) return Activator.CreateInstance(original.GetType());
        return null;
    }

    private static object MapValue(object value, Dictionary<object, object> map, Dictionary<object, object> clones)
    {
        switch (value)
        {
            case string:
            case Asset:
            case Delegate:
            case Type:
                return value;
            case EngineObject or Transform:
                return map.TryGetValue(value, out var inCopy) ? inCopy : value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        if (type.IsValueType) return value; // structs are copied as they are
        if (clones.TryGetValue(value, out var already)) return already;

        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            clones[value] = copy;
            var elementType = type.GetElementType()!;
            if (!elementType.IsPrimitive && !elementType.IsEnum && elementType != typeof(string) && (!elementType.IsValueType))
            {
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null) copy.SetValue(MapValue(e, map, clones), i);
                }
            }
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            clones[value] = list;
            foreach (var e in (IList)value) list.Add(e == null ? null : MapValue(e, map, clones));
            return list;
        }
        if (type.Namespace != null && type.Namespace.StartsWith("System", StringComparison.Ordinal))
        {
            // Other framework collections: a copy of their own with the same elements, else shared.
            if (value is IEnumerable && type.GetConstructor(new[] { type }) is { } copyCtor) return clones[value] = copyCtor.Invoke(new[] { value });
            var enumerableCtor = type.IsGenericType ? type.GetConstructors().FirstOrDefault(c =>
            {
                var ps = c.GetParameters();
                return ps.Length == 1 && ps[0].ParameterType.IsGenericType && ps[0].ParameterType.GetGenericTypeDefinition() == typeof(IEnumerable<>);
            }) : null;
            if (enumerableCtor != null) return clones[value] = enumerableCtor.Invoke(new[] { value });
            return value;
        }
        // A plain data object of the game or the engine: copy it and its fields.
        var clone = CloneMethod.Invoke(value, null)!;
        clones[value] = clone;
        RemapFields(clone, map, clones);
        return clone;
    }
}
