/*
 * Attaches values to objects through static side tables, one per value type, without changing the
 * objects' classes. The maps compare keys through ObjectIdentityComparer, so two equal but
 * distinct strings hold separate data, while equal delegates share one entry. An object can sit in
 * several maps at once, and each map keeps its keys reachable until they are cleared or Reset
 * runs.
 */
namespace Game.Shell;

/// <summary>
/// Data attached to arbitrary objects (callback tags, list rows). Entries are never removed
/// automatically: whoever attaches data to short-lived objects clears it.
/// </summary>
public static class ObjectExtensions
{
    static readonly Dictionary<object, object> objectDatas = new(ObjectIdentityComparer.Instance);
    static readonly Dictionary<object, string> objectString = new(ObjectIdentityComparer.Instance);
    static readonly Dictionary<object, int> objectInt = new(ObjectIdentityComparer.Instance);
    static readonly Dictionary<object, float> objectFloat = new(ObjectIdentityComparer.Instance);

    /// <summary>
    /// Returns the object so calls can be chained; a second text replaces the first, and a null
    /// object is passed through unstored.
    /// </summary>
    public static T? SetCustomData<T>(this T obj, string data) where T : class
    {
        if (obj != null)
            objectString[obj] = data;
        return obj;
    }

    public static T? SetCustomData<T>(this T obj, int data) where T : class
    {
        if (obj != null)
            objectInt[obj] = data;
        return obj;
    }

    /// <summary>
    /// The argument's type picks the map: after SetCustomData(5), GetCustomInt gives 5 but
    /// GetCustomFloat gives 0.
    /// </summary>
    public static T? SetCustomData<T>(this T obj, float data) where T : class
    {
        if (obj != null)
            objectFloat[obj] = data;
        return obj;
    }

    public static object? GetCustomData(this object obj) =>
        obj != null && objectDatas.TryGetValue(obj, out object? v) ? v : null;

    public static string? GetCustomString(this object obj) =>
        obj != null && objectString.TryGetValue(obj, out string? v) ? v : null;

    /// <summary>
    /// A result of 0 means either a stored 0 or no entry.
    /// </summary>
    public static int GetCustomInt(this object obj) =>
        obj != null && objectInt.TryGetValue(obj, out int v) ? v : 0;

    public static float GetCustomFloat(this object obj) =>
        obj != null && objectFloat.TryGetValue(obj, out float v) ? v : 0f;

    /// <summary>Removes the object from the first map that holds it (object, text, int, float), and from that one only.</summary>
    public static void ClearCustomData(this object obj)
    {
        if (obj == null)
            return;
        // An object holding both text and an int takes two calls: the first drops the text, the
        // second the int.
        if (objectDatas.Remove(obj))
            return;
        if (objectString.Remove(obj))
            return;
        if (objectInt.Remove(obj))
            return;
        objectFloat.Remove(obj);
    }

    internal static int TextCount => objectString.Count;

    [GameReset]
    public static void Reset()
    {
        objectDatas.Clear();
        objectString.Clear();
        objectInt.Clear();
        objectFloat.Clear();
    }
}
