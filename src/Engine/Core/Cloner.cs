using System.Collections;
using System.Reflection;

namespace Digtown.Engine.Core;

/// <summary>Marks a field that copies leave at the value their constructor gives.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute;

/// <summary>Marks a plain class whose instances held by components are copied by value, not shared.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CloneByValueAttribute : Attribute;

/// <summary>
/// Deep copies of object trees (instantiating templates, copying live objects).
///
/// Every object of the tree is copied with its name, active flag, layer, local placement and
/// components; every instance field of a component, down to but not including
/// <see cref="Component"/>'s own, is copied. References to objects, components or transforms
/// inside the copied tree are remapped to their copies, also inside arrays and lists and
/// inside [CloneByValue] plain classes, which are copied by value; references outside the tree
/// are kept. A delegate keeps its invocation list, with each target inside the tree rebound
/// to its copy (wire template handlers to component methods, not to closures). Fields marked
/// [NotCloned] are left as the constructor made them. Other reference
/// values (sprites, clips, config records) are shared. Components are made without running
/// their lifecycle; the copy wakes like any new object once attached to a live scene.
/// </summary>
public static class Cloner
{
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool keepWorld)
    {
        if (original.IsDestroyed) throw new InvalidOperationException($"cannot copy destroyed object '{original.Name}'");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var targetScene = parent?.SceneObject.Scene ?? SceneManager.SceneForNewObjects;
        var root = CopyTree(original, targetScene, map);
        foreach (var pair in map.ToArray())
            if (pair.Key is Component src) CopyFields(src, (Component)pair.Value, map);

        var rootT = root.Transform;
        if (parent != null)
        {
            parent.AttachClonedChild(rootT);
            if (keepWorld)
            {
                rootT.Position = original.Transform.Position;
                rootT.Rotation = original.Transform.Rotation;
            }
        }
        else
        {
            targetScene?.AddRoot(root);
            if (keepWorld || original.Transform.Parent != null)
            {
                rootT.LocalPosition = original.Transform.Position;
                rootT.LocalRotation = original.Transform.Rotation;
            }
        }
        ActivateCopy(root);
        return root;
    }

    static SceneObject CopyTree(SceneObject src, Scene? scene, Dictionary<object, object> map)
    {
        var copy = new SceneObject(src.Name, scene, addAsRoot: false) { Layer = src.Layer };
        copy.SetActiveSelfSilently(src.ActiveSelf);
        copy.HierarchyActive = false;
        copy.Transform.CopyLocalFrom(src.Transform);
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.SceneObject = copy;
            cc.Enabled = c.Enabled;
            copy.Components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src.Transform.Children)
        {
            if (child.SceneObject.IsDestroyed) continue;
            var childCopy = CopyTree(child.SceneObject, scene, map);
            copy.Transform.AttachClonedChild(childCopy.Transform);
        }
        return copy;
    }

    static void ActivateCopy(SceneObject root)
    {
        // Flags were left off while building; now wake the tree like a freshly attached one.
        Runtime.RefreshActive(root);
    }

    static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
    }

    static FieldInfo[] FieldsOf(Type t)
    {
        if (FieldCache.TryGetValue(t, out var cached)) return cached;
        var list = new List<FieldInfo>();
        for (var type = t; type != null && type != typeof(Component) && type != typeof(object); type = type.BaseType)
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.GetCustomAttribute<NotClonedAttribute>() == null)
                    list.Add(f);
        var arr = list.ToArray();
        FieldCache[t] = arr;
        return arr;
    }

    static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject or Transform:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate d: return RebindDelegate(d, map);
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (map.TryGetValue(value, out var done)) return done;

        if (value is Array array)
        {
            var elem = type.GetElementType()!;
            var copy = Array.CreateInstance(elem, array.Length);
            map[value] = copy;
            if (elem.IsPrimitive || elem.IsEnum) Array.Copy(array, copy, array.Length);
            else for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            map[value] = copy;
            foreach (var item in list) copy.Add(CopyValue(item, map));
            return copy;
        }
        if (type.GetCustomAttribute<CloneByValueAttribute>() != null)
        {
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            map[value] = copy;
            foreach (var f in FieldsOf(type)) f.SetValue(copy, CopyValue(f.GetValue(value), map));
            return copy;
        }
        return value;
    }

    static Delegate? RebindDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var piece = part;
            if (part.Target != null && map.TryGetValue(part.Target, out var newTarget))
                piece = Delegate.CreateDelegate(part.GetType(), newTarget, part.Method);
            result = Delegate.Combine(result, piece);
        }
        return result;
    }
}
