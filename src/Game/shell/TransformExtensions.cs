using Engine;

namespace Game.Shell;

public static class TransformExtensions
{
    /// <summary>The <typeparamref name="T"/> of the child at the slash-separated <paramref name="path"/>.</summary>
    public static T FindChildCom<T>(this Transform trans, string path) where T : class
    {
        Transform child = trans != null ? trans.Find(path) : null;
        if (child == null)
        {
            Debug.LogError("no find child: " + path);
            return null;
        }
        return child.gameObject.GetComponent<T>();
    }
}
