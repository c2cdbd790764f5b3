using Engine.Core;

namespace Game.Shell;

/// <summary>Scene objects that survive scene loads.</summary>
public static partial class Utils
{
    /// <summary>The object named <paramref name="name"/>, made if missing, kept across scene loads.</summary>
    public static GameObject GetDontDestroyObject(string name)
    {
        GameObject? go = GameObject.Find(name);
        if (go == null)
            go = new GameObject(name);
        EngineObject.DontDestroyOnLoad(go);
        return go;
    }

    /// <summary>The <typeparamref name="T"/> on the persistent object named after the type, added if missing.</summary>
    public static T GetDontDestroyObjectWithMono<T>() where T : Component, new()
    {
        GameObject go = GetDontDestroyObject(typeof(T).Name);
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }
}
