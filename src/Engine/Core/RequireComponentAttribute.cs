/*
 * Lets a component class name the types it depends on and hands them back as one merged list,
 * found by reflection on first request and then cached per class.
 */
using System.Collections.Concurrent;

namespace Engine.Core;

/// <summary>Components listed here are added first whenever the marked component is added.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponentAttribute : Attribute
{
    public Type[] Types { get; }
    public RequireComponentAttribute(params Type[] types) => Types = types;

    private static readonly ConcurrentDictionary<Type, Type[]?> Cache = new();

    internal static Type[]? For(Type t) => Cache.GetOrAdd(t, static type =>
    {
        // Inherited attributes count too, so a subclass also gets its base class's requirements.
        // Null means none, and is cached as well.
        var attrs = (RequireComponentAttribute[])type.GetCustomAttributes(typeof(RequireComponentAttribute), true);
        if (attrs.Length == 0) return null;
        return attrs.SelectMany(a => a.Types).Distinct().ToArray();
    });
}
