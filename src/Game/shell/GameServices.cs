using System.Collections.Concurrent;
using System.Reflection;

namespace Game.Shell;

/// <summary>
/// The one home of the game's process-wide state. Services (the singletons, managers, clocks, hosts,
/// records and the single views of a scene) are kept here by type; the classes that still hold plain
/// values (tables, constants, scene handles, hooks) mark their reset with <see cref="GameResetAttribute"/>.
/// The boot calls <see cref="Reset"/> first, then fills the registry as it starts, so a second boot in
/// one process starts as the first. tests/Game.Tests/Architecture/GlobalStateTests checks that nothing
/// is left over.
/// </summary>
public static class GameServices
{
    static readonly object _gate = new();
    static readonly ConcurrentDictionary<Type, object> _services = new();

    // Found once; the list only depends on the code.
    static readonly Action[] _resets = FindResets();

    /// <summary>The registered <typeparamref name="T"/>, or null.</summary>
    public static T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    public static bool Has<T>() where T : class => _services.ContainsKey(typeof(T));

    /// <summary>Registers <paramref name="service"/> as the <typeparamref name="T"/>; null removes it.</summary>
    public static void Set<T>(T? service) where T : class
    {
        if (service == null) _services.TryRemove(typeof(T), out _);
        else _services[typeof(T)] = service;
    }

    /// <summary>Removes the <typeparamref name="T"/> only while it is <paramref name="service"/> (a newer one stays).</summary>
    public static void Drop<T>(T service) where T : class =>
        _services.TryRemove(new KeyValuePair<Type, object>(typeof(T), service));

    /// <summary>
    /// The <typeparamref name="T"/>, made by <paramref name="make"/> on first use. It is registered before
    /// <paramref name="setup"/> runs, so code reached from setup that asks for it gets this one, not a second.
    /// </summary>
    public static T GetOrCreate<T>(Func<T> make, Action<T>? setup = null) where T : class
    {
        if (_services.TryGetValue(typeof(T), out object? have)) return (T)have;
        lock (_gate)
        {
            if (_services.TryGetValue(typeof(T), out have)) return (T)have;
            T made = make();
            _services[typeof(T)] = made;
            setup?.Invoke(made);
            return made;
        }
    }

    /// <summary>
    /// Back to a fresh process: every marked reset runs (while the services are still there to be
    /// stopped or flushed), then every service is dropped.
    /// </summary>
    public static void Reset()
    {
        // No lock here: a reset may wait for a writer thread that asks for a service.
        foreach (Action reset in _resets) reset();
        _services.Clear();
    }

    static Action[] FindResets()
    {
        var found = new List<(string order, Action reset)>();
        foreach (Type type in typeof(GameServices).Assembly.GetTypes())
        {
            foreach (MethodInfo m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.GetCustomAttribute<GameResetAttribute>() == null) continue;
                if (m.GetParameters().Length != 0 || m.ReturnType != typeof(void) || type.IsGenericTypeDefinition)
                    throw new InvalidOperationException("[GameReset] " + type.FullName + "." + m.Name + " must be a static void method without parameters");
                found.Add((type.FullName + "." + m.Name, m.CreateDelegate<Action>()));
            }
        }
        return found.OrderBy(f => f.order, StringComparer.Ordinal).Select(f => f.reset).ToArray();
    }
}

/// <summary>Marks the static method that puts a class's statics back to their first values; <see cref="GameServices.Reset"/> runs it.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class GameResetAttribute : Attribute
{
}
