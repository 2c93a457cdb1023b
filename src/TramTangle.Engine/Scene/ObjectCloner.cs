using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace TramTangle.Engine.Scene;

/// <summary>
/// Copies an object tree with its components. Component fields are copied by value; references to
/// objects, transforms and components inside the copied tree are pointed at their copies. What a
/// component owns is copied with it, so the original and the copy never share state: lists, arrays,
/// and plain objects of this engine's and the game's classes, recursively (one copy per original,
/// so shared parts stay shared within the copy). Kept as they are: objects outside the tree,
/// strings, delegates, objects that cannot change after construction, classes marked
/// <see cref="CopiedByReferenceAttribute"/>, and classes of other libraries, whose invariants the
/// cloner cannot know (a dictionary keyed by remapped objects would lose its entries).
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    private static readonly ConcurrentDictionary<Type, bool> ownedCache = new();
    private static readonly ConcurrentDictionary<Type, bool> structCache = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> remappedCache = new();
    // Lists are copied through a constructor made once per list type: reflection's own invoker
    // (Activator.CreateInstance with an argument) is rebuilt, and its stub compiled again, each time
    // the runtime lets its reflection caches go, which a long headless run saw after every few levels.
    private static readonly ConcurrentDictionary<Type, Func<int, IList>> listMakers = new();
    private static readonly MethodInfo newList = typeof(ObjectCloner).GetMethod(nameof(NewList), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static readonly Func<object, object> memberwiseClone = (Func<object, object>)Delegate.CreateDelegate(
        typeof(Func<object, object>),
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!);

    private static IList NewList<T>(int capacity) => new List<T>(capacity);

    private static Func<int, IList> MakeListMaker(Type listType) =>
        newList.MakeGenericMethod(listType.GetGenericArguments()[0]).CreateDelegate<Func<int, IList>>();

    private static readonly Assembly engineAssembly = typeof(ObjectCloner).Assembly;

    public static GameObject Clone(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map);
        // Remapping adds the copied plain objects to the map: walk a snapshot of the components.
        var components = map.Where(p => p.Key is Component).ToList();
        foreach (var pair in components) Remap(pair.Value, map);
        foreach (var pair in components) ((Component)pair.Value).OnCopied((Component)pair.Key);

        if (position.HasValue) copy.Transform.LocalPosition = position.Value;
        if (rotation.HasValue) copy.Transform.LocalRotation = rotation.Value;

        if (parent != null)
        {
            copy.Transform.SetParent(parent, false);
            if (position.HasValue) copy.Transform.Position = position.Value;
            if (rotation.HasValue) copy.Transform.Rotation = rotation.Value;
        }
        else
        {
            copy.MoveToScene(copy.Context.Scenes.ActiveScene);
        }
        return copy;
    }

    private static GameObject CopyTree(GameObject src, Dictionary<object, object> map)
    {
        var dst = GameObject.CreateTemplate(src.Name);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneShallow();
            dst.Attach(cc, runLifecycle: false);
            map[c] = cc;
        }
        foreach (var child in src.Transform.Children)
        {
            var childCopy = CopyTree(child.GameObject, map);
            childCopy.Transform.SetParent(dst.Transform, false);
        }
        return dst;
    }

    /// <summary>Points the fields of a copied component, plain object or boxed struct at the copy's values.</summary>
    private static void Remap(object target, Dictionary<object, object> map)
    {
        foreach (var f in RemappedFieldsOf(target.GetType()))
        {
            var v = f.GetValue(target);
            if (v == null) continue;
            var nv = MapValue(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(target, nv);
        }
    }

    private static object MapValue(object v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case GameObject or Transform or Component:
                return map.TryGetValue(v, out var m) ? m : v;
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                for (var i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null) copy.SetValue(MapValue(e, map), i);
                }
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = listMakers.GetOrAdd(v.GetType(), MakeListMaker)(list.Count);
                foreach (var e in list) copy.Add(e == null ? null : MapValue(e, map));
                return copy;
            }
            case string or Delegate:
                return v;
        }
        var type = v.GetType();
        if (type.IsValueType)
        {
            if (!HoldsReferences(type)) return v;
            // Remap a box of its own: a field of type object shares its box with the original.
            var box = System.Runtime.CompilerServices.RuntimeHelpers.GetObjectValue(v);
            Remap(box, map);
            return box;
        }
        if (!IsOwned(type)) return v;
        if (map.TryGetValue(v, out var done)) return done;
        var own = memberwiseClone(v);
        map[v] = own;
        Remap(own, map);
        return own;
    }

    private static bool HoldsReferences(Type type) => structCache.GetOrAdd(type, static t =>
        !t.IsPrimitive && !t.IsEnum && FieldsOf(t).Any(f => !f.FieldType.IsValueType || HoldsReferences(f.FieldType)));

    /// <summary>A class whose objects belong to the component that holds them.</summary>
    private static bool IsOwned(Type type) => ownedCache.GetOrAdd(type, static t =>
    {
        if (t.IsDefined(typeof(CopiedByReferenceAttribute), true)) return false;
        if (t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)) return false;
        if (t.Assembly != engineAssembly && !t.Assembly.GetReferencedAssemblies().Any(a => a.FullName == engineAssembly.FullName))
            return false;
        // Nothing to keep apart when nothing can change.
        return FieldsOf(t).Any(f => !f.IsInitOnly);
    });

    // The fields a copy may have to point elsewhere: those of plain values (numbers, colours,
    // vectors) never do, and reading them would only box them.
    private static FieldInfo[] RemappedFieldsOf(Type type) => remappedCache.GetOrAdd(type, static t =>
        FieldsOf(t).Where(f => !f.FieldType.IsValueType || HoldsReferences(f.FieldType)).ToArray());

    private static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
            fields.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
);
        return fields.ToArray();
    });
}
