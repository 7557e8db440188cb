using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Vorlick.Engine;

/// <summary>Marks a component field that a template copy must not take over (the copy keeps its own fresh value).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>
/// Field copying for template copies. Value types and strings are copied; references to objects,
/// transforms and components inside the copied tree are redirected to their copies; arrays and lists are
/// copied element by element with the same redirection; delegates are not copied (a callback belongs to
/// the object that subscribed it); other references (assets) are shared.
/// </summary>
internal static class CloneUtil
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    [ThreadStatic] private static Dictionary<object, object>? _map;

    internal static Dictionary<object, object> BeginMap()
    {
        _map ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        _map.Clear();
        return _map;
    }

    internal static void EndMap() => _map?.Clear();

    private static FieldInfo[] FieldsOf(Type t) => Fields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var cur = type; cur != null && cur != typeof(Component); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && f.FieldType.IsValueType == false && !f.FieldType.IsArray && !typeof(string).IsAssignableFrom(f.FieldType)) continue;
                if (f.GetCustomAttribute<NotCopiedAttribute>() != null) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    internal static void CopyFields(Component from, Component to)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            var v = f.GetValue(from);
            f.SetValue(to, Remap(v, f.FieldType));
        }
    }

    private static object? Remap(object? v, Type declared)
    {
        if (v == null) return null;
        var map = _map;
        switch (v)
        {
            case string: return v;
            case GameObject or Transform or Component:
                return map != null && map.TryGetValue(v, out var m) ? m : v;
            case Array arr:
                {
                    var et = arr.GetType().GetElementType()!;
                    if (et.IsPrimitive || et == typeof(string) || (et.IsValueType && !ContainsRefs(et))) return arr.Clone();
                    var copy = Array.CreateInstance(et, arr.Length);
                    for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), et), i);
                    return copy;
                }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                    var et = v.GetType().GetGenericArguments()[0];
                    foreach (var e in list) copy.Add(Remap(e, et));
                    return copy;
                }
        }
        if (v.GetType().IsValueType) return v;
        return v;
    }

    // Primitives end the walk: a float's own instance field is a float, which would recurse forever.
    private static bool ContainsRefs(Type t) =>
        !t.IsPrimitive && t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => !f.FieldType.IsValueType || ContainsRefs(f.FieldType));
}
