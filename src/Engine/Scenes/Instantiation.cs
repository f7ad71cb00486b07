/*
 * Clones a game object tree in two phases, then places it and wakes it. CopyHierarchy first builds
 * the objects and blank components, recording each source and its copy in one map. CopyFields then
 * fills the components through CopyValue, which looks references up in that map. DesignerFields
 * decides which fields take part. Activation comes last, so callbacks see filled fields and the
 * final pose.
 */
using System.Collections;
using System.Numerics;

namespace Chordway.Engine;

/// <summary>
/// Copies a template object into a new hierarchy: names, tags, activity, local transforms and every component with
/// its designer fields. References that point inside the copied hierarchy are re-pointed to the copies; references
/// outside it are kept. Creation callbacks run once the copy is placed, and only if it is active.
/// </summary>
public static class Instantiation
{
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position = null, Quaternion? rotation = null)
        where T : EngineObject
    {
        var sourceObject = original switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"Cannot instantiate {original.GetType().Name}."),
        };

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copyRoot = CopyHierarchy(sourceObject, map);
        // Fields wait until the map is complete, since a component may refer to a sibling or child
        // copied after it. Transforms are left out because CopyHierarchy has already set their
        // local values.
        foreach (var (source, copy) in map.ToArray())
            if (source is Component sc && sc is not Transform) CopyFields(sc, (Component)copy, map);

        var worldPose = (sourceObject.Transform.Position, sourceObject.Transform.Rotation);
        if (parent is not null)
        {
            copyRoot.Transform.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            // During a scene build this is the scene being built, otherwise the active one.
            // Unloading a scene destroys its listed roots, so the copy must be added as one.
            var scene = World.Current.Scenes.SceneForNewObjects;
            copyRoot.SetSceneRecursive(scene);
            scene.AddRoot(copyRoot);
        }
        // Parenting kept the copied local values, so the template's world pose is written back
        // here. An explicit position or rotation below still overrides it.
        if (worldPositionStays && parent is not null)
        {
            copyRoot.Transform.Position = worldPose.Position;
            copyRoot.Transform.Rotation = worldPose.Rotation;
        }
        if (position.HasValue) copyRoot.Transform.Position = position.Value;
        if (rotation.HasValue) copyRoot.Transform.Rotation = rotation.Value;

        if (copyRoot.ActiveInHierarchy) World.Current.Lifecycle.ActivateHierarchy(copyRoot);
        // Passing a component returns its counterpart on the copy, and passing a game object
        // returns the new root.
        return (T)map[original];
    }

    private static GameObject CopyHierarchy(GameObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new GameObject(source.Name, detached: true)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        if (!source.ActiveSelf) copy.SetActiveSilently(false);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;

        foreach (var component in source.Components)
        {
            if (component is Transform || component.IsDestroyed) continue;
            var clone = (Component)Activator.CreateInstance(component.GetType())!;
            // The enabled state is carried over by hand because DesignerFields skips fields
            // declared on Behaviour itself.
            if (component is Behaviour sb && clone is Behaviour cb && !sb.Enabled) cb.SetEnabledSilently(false);
            copy.AttachComponent(clone, runCallbacks: false);
            map[component] = clone;
        }

        foreach (var child in source.Transform.Children)
        {
            var childCopy = CopyHierarchy(child.GameObject, map);
            childCopy.Transform.AttachChildSilently(copy.Transform);
        }
        return copy;
    }

    private static void CopyFields(object source, object target, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in DesignerFields.Of(source.GetType()))
            field.SetValue(target, CopyValue(field.GetValue(source), field.FieldType, map));
    }

    private static object? CopyValue(object? value, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            // With a template holding child A, a reference to A becomes A's copy, while one to an
            // object elsewhere stays as it is.
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string: return value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type.IsValueType && !HasReferences(type)) return value;
        if (value is Array array)
        {
            // A new array keeps later element changes on the copy away from the template; each
            // element is remapped in turn.
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), type.GetElementType()!, map), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list) copy.Add(CopyValue(item, element, map));
            return copy;
        }
        // Only designer fields are carried over; the rest keep what the constructor gives. These
        // objects are not in the map, so two fields sharing one instance end up with separate
        // copies.
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var copy = Activator.CreateInstance(type)!;
            CopyFields(value, copy, map);
            return copy;
        }
        // Shared assets (textures, curves, settings) are referenced, not copied.
        return value;
    }

    /// <summary>
    /// Vector3 has only float fields and gives false, so it is returned whole; a struct with a
    /// string field gives true.
    /// </summary>
    private static bool HasReferences(Type valueType) =>
        valueType.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
            .Any(f => !f.FieldType.IsValueType);
}
