using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;

namespace Engine.Assets;

/// <summary>
/// Packaged assets by path ("Prefabs/LayerHome", "Json/cfbt_product", "Textures/ProductIcon/1001", "Audio/SFX_Coin_Collect").
/// Templates and generated assets are registered in code; text assets are files under <see cref="TextRoot"/>;
/// providers answer whole path families (icons, sounds). A missing path answers null.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<object?>> Factories = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object?> Cache = new(StringComparer.Ordinal);
    private static readonly List<(string prefix, Func<string, Type, object?> provide)> Providers = new();
    private static readonly ConcurrentDictionary<Assembly, bool> ScannedAssemblies = new();
    private static readonly string[] TextExtensions = { ".json", ".txt", ".bytes", ".csv" };

    /// <summary>Folder of packaged text assets; defaults to "Resources" beside the binaries.</summary>
    public static string TextRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Registers an asset built on first load (and cached).</summary>
    public static void Register(string path, Func<object?> factory)
    {
        Factories[path] = factory;
        Cache.Remove(path);
    }

    public static void RegisterTemplate(string path, Func<GameObject> build) =>
        Register(path, () => new Template(path, build));

    /// <summary>Registers every static method marked with <see cref="TemplateAttribute"/> in the assembly.</summary>
    public static void RegisterTemplates(Assembly assembly)
    {
        if (!ScannedAssemblies.TryAdd(assembly, true)) return;
        foreach (var type in assembly.GetTypes())
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                foreach (var attr in m.GetCustomAttributes<TemplateAttribute>())
                {
                    if (m.ReturnType != typeof(GameObject) || m.GetParameters().Length != 0)
                    {
                        Debug.LogError($"Template builder {type.Name}.{m.Name} must be static GameObject()");
                        continue;
                    }
                    var method = m;
                    RegisterTemplate(attr.Path, () => (GameObject)method.Invoke(null, null)!);
                }
    }

    /// <summary>Answers every path that starts with <paramref name="prefix"/> (later providers win).</summary>
    public static void AddProvider(string prefix, Func<string, Type, object?> provide)
    {
        Providers.RemoveAll(p => p.prefix == prefix);
        Providers.Add((prefix, provide));
        ClearCacheWithPrefix(prefix);
    }

    public static void RemoveProvider(string prefix)
    {
        Providers.RemoveAll(p => p.prefix == prefix);
        ClearCacheWithPrefix(prefix);
    }

    private static void ClearCacheWithPrefix(string prefix)
    {
        foreach (var k in Cache.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList()) Cache.Remove(k);
    }

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path) => Load<object>(path);

    public static object? Load(string path, Type type)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (Cache.TryGetValue(path, out var cached) && (cached == null ? false : type.IsInstanceOfType(cached))) return cached;

        object? result = null;
        if (Factories.TryGetValue(path, out var f))
        {
            try { result = f(); }
            catch (Exception e) { Debug.LogError($"Resource '{path}' failed to load: {e.Message}"); result = null; }
        }
        if (result == null)
        {
            for (int i = Providers.Count - 1; i >= 0 && result == null; i--)
            {
                var (prefix, provide) = Providers[i];
                if (!path.StartsWith(prefix, StringComparison.Ordinal)) continue;
                try { result = provide(path, type); }
                catch (Exception e) { Debug.LogError($"Resource '{path}' failed to load: {e.Message}"); }
            }
        }
        if (result == null && (type == typeof(TextAsset) || type == typeof(object)))
        {
            var text = ReadTextFile(path);
            if (text != null) result = new TextAsset(Path.GetFileName(path), text);
        }
        if (result == null || !type.IsInstanceOfType(result)) return null;
        Cache[path] = result;
        return result;
    }

    /// <summary>All assets under a folder path (atlases): registered entries whose path starts with it.</summary>
    public static T[] LoadAll<T>(string path) where T : class
    {
        var prefix = path.EndsWith('/') ? path : path + "/";
        var list = new List<T>();
        if (Load<T>(path) is T self) list.Add(self);
        foreach (var key in Factories.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList())
            if (Load<T>(key) is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>The text of a packaged text asset, or null.</summary>
    public static string? LoadText(string path) => Load<TextAsset>(path)?.text;

    public static bool Exists(string path) => Factories.ContainsKey(path) || ReadTextFile(path) != null;

    private static string? ReadTextFile(string path)
    {
        // Resource paths are fixed names from the game's own code; refuse anything that climbs out of the folder.
        if (path.Contains("..") || Path.IsPathRooted(path)) return null;
        foreach (var ext in TextExtensions)
        {
            var file = Path.Combine(TextRoot, path + ext);
            if (File.Exists(file)) return File.ReadAllText(file);
        }
        return null;
    }

    /// <summary>Drops cached instances (tests, and after downloaded tables replace packaged ones).</summary>
    public static void ClearCache() => Cache.Clear();

    internal static void ResetProviders()
    {
        Providers.Clear();
        Cache.Clear();
    }
}
