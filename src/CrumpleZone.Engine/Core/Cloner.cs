/*
 * Copies a scene-object tree in two passes that share one map from source to copy. CopyTree first
 * builds the objects, transforms and components, entering each pair in the map; only then does
 * Instantiate run CopyFields over the component pairs. CloneValue looks each reference up in that
 * map, so it needs the finished tree, and it adds the arrays, lists and authored class instances
 * it copies. Parent and pose follow, and the loop is told last.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace CrumpleZone.Engine.Core;

/// <summary>
/// Deep copy of a scene-object hierarchy. Components are created with their constructor
/// defaults, then their public fields (and fields marked <see cref="SerializedAttribute"/>) are
/// copied: references to objects, transforms and components inside the copied hierarchy point to
/// the copies, other engine objects (meshes, materials, assets, outside objects) stay shared,
/// arrays, lists and [Serializable] classes and structs are copied.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Reflection runs once per component type; the fields found depend on the type alone, so later
    /// copies reuse them.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Instantiate(SceneObject template, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPose) =>
        Instantiate(template, position, rotation, parent, worldPose, out _);

    /// <summary>
    /// With worldPose true, position and rotation must both be set, as a null one throws; with it
    /// false, both are ignored.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPose, out Dictionary<object, object> map)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.IsAlive)
        {
            throw new InvalidOperationException($"Cannot copy the destroyed object {template.Name}.");
        }

        var loop = GameLoop.Current;
        Scene? scene = parent?.SceneObject.Scene ?? loop?.ActiveSceneForNewObjects;
        // Compares by reference, so two separate lists or objects that happen to be equal keep
        // separate copies.
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var order = new List<(Component Source, Component Copy)>();
        var root = CopyTree(template, scene, map, order);
        root.Name = template.Name + "(Clone)";

        // Waits for the whole tree because a field may name a component on a later sibling or
        // child, which has no copy before then.
        foreach (var (source, copy) in order)
        {
            CopyFields(source, copy, map);
        }

        if (parent is not null)
        {
            root.Transform.SetParent(parent, false);
        }

        // Comes after parenting, so the world pose is worked out under the final parent.
        if (worldPose)
        {
            root.Transform.SetPositionAndRotation(position!.Value, rotation!.Value);
        }

        // Told last, when fields, parent and pose are in place; order lists a parent's components
        // before those of its children.
        loop?.ObjectTreeInstantiated(root, order);
        return root;
    }

    private static SceneObject CopyTree(SceneObject source, Scene? scene, Dictionary<object, object> map, List<(Component, Component)> order)
    {
        var copy = SceneObject.CreateDetached(source.Name, scene);
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        copy.HideFlags = source.HideFlags;
        copy.SetActiveSelfRaw(source.ActiveSelf);
        copy.SetActiveInHierarchyRaw(source.ActiveSelf);
        copy.Transform.CopyLocalPose(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;

        foreach (var c in source.Components)
        {
            // A destroyed component gets no map entry, so fields that name it go on pointing at
            // the source's dead one.
            if (c.DestroyedFlag)
            {
                continue;
            }

            // Accepts a non-public constructor, but it must take no arguments. Fields that are not
            // copied keep the values it sets.
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.SetEnabledRaw(c.Enabled);
            copy.Attach(cc);
            map[c] = cc;
            order.Add((c, cc));
        }

        for (int i = 0; i < source.Transform.ChildCount; i++)
        {
            var childSource = source.Transform.GetChild(i).SceneObject;
            if (childSource.DestroyedFlag)
            {
                continue;
            }

            var child = CopyTree(childSource, scene, map, order);
            scene?.RemoveRoot(child);
            copy.Transform.AdoptChild(child.Transform);
            child.SetActiveInHierarchyRaw(child.ActiveSelf && copy.ActiveInHierarchy);
        }

        return copy;
    }

    private static FieldInfo[] CopiedFields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Walks up the base classes because reflection on a derived type leaves out their private
        // fields, and stops before Component so its own state is not copied.
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && !f.IsPublic && f.GetCustomAttribute<SerializedAttribute>() is null)
                {
                    continue;
                }

                // Serialized wins over NotCopied. In AudioSource, the backing field of Volume is
                // marked and copied, while the private _frame and _playing are not, so a copy of a
                // playing source starts out stopped at frame 0.
                bool copy = (f.IsPublic && f.GetCustomAttribute<NotCopiedAttribute>() is null) || f.GetCustomAttribute<SerializedAttribute>() is not null;
                if (copy && !f.IsLiteral)
                {
                    list.Add(f);
                }
            }
        }

        return list.ToArray();
    });

    private static void CopyFields(object source, object copy, Dictionary<object, object> map)
    {
        foreach (var f in CopiedFields(source.GetType()))
        {
            f.SetValue(copy, CloneValue(f.GetValue(source), map));
        }
    }

    private static object? CloneValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            // Delegates are shared, so one bound to a source component still calls the source, not
            // its copy.
            case Delegate:
                return value;
        }

        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum)
        {
            return value;
        }

        if (type.IsValueType)
        {
            // An authored struct (a wheel slot naming its transform) needs its references remapped too.
            return IsAuthored(type) && ContainsReferences(type) ? CopyFieldByField(value, type, RuntimeHelpers.GetUninitializedObject(type), map) : value;
        }

        // Two fields that hold the same list also share one list in the copy, and a cycle ends
        // here.
        if (map.TryGetValue(value, out var already))
        {
            return already;
        }

        if (value is Array array)
        {
            var elementType = type.GetElementType()!;
            var copy = Array.CreateInstance(elementType, array.Length);
            // Entered before the elements are filled in, so an element that refers back to the
            // array finds the copy.
            map[value] = copy;
            // Elements without references, such as floats or Vector3, need no remapping and are
            // copied in bulk.
            if (elementType.IsPrimitive || elementType.IsEnum || (elementType.IsValueType && !ContainsReferences(elementType)))
            {
                Array.Copy(array, copy, array.Length);
            }
            else
            {
                for (int i = 0; i < array.Length; i++)
                {
                    copy.SetValue(CloneValue(array.GetValue(i), map), i);
                }
            }

            return copy;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            map[value] = list;
            foreach (var item in (IList)value)
            {
                list.Add(CloneValue(item, map));
            }

            return list;
        }

        if (IsAuthored(type))
        {
            // No constructor runs, so the type needs no parameterless one; the field copy below
            // fills in every instance field.
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            map[value] = copy;
            return CopyFieldByField(value, type, copy, map);
        }

        // Whatever is left stays shared between source and copy, such as a Dictionary or a class
        // not marked [Serializable].
        return value;
    }

    /// <summary>A [Serializable] type of the game's own: copied by value, unlike the runtime's types.</summary>
    private static bool IsAuthored(Type type) =>
        type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    /// <summary>
    /// Takes every instance field, private and readonly ones included, whatever its attributes. A
    /// struct arrives boxed and is filled inside its box, so callers must use the returned object.
    /// </summary>
    private static object CopyFieldByField(object source, Type type, object copy, Dictionary<object, object> map)
    {
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                f.SetValue(copy, CloneValue(f.GetValue(source), map));
            }
        }

        return copy;
    }

    /// <summary>
    /// Looks through nested structs: three floats give false, a string at any depth gives true.
    /// Primitives must be excluded before recursing, since a type like int holds a field of its own
    /// type and would never end.
    /// </summary>
    private static bool ContainsReferences(Type t)
    {
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var ft = f.FieldType;
            if (!ft.IsValueType || (!ft.IsPrimitive && !ft.IsEnum && ContainsReferences(ft)))
            {
                return true;
            }
        }

        return false;
    }
}
