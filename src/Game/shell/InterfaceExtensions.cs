namespace Game.Shell;

public static class InterfaceExtensions
{
    /// <summary>
    /// The default implementation of interface <typeparamref name="I"/>: the class named like the
    /// interface without its leading "I", in the same namespace and assembly.
    /// </summary>
    public static I GetInterfaceDefaultExtend<I>() where I : class
    {
        Type it = typeof(I);
        string className = it.Name.Length > 1 ? it.Name.Substring(1) : it.Name;
        string fullName = string.IsNullOrEmpty(it.Namespace) ? className : it.Namespace + "." + className;
        Type t = it.Assembly.GetType(fullName);
        if (t != null && it.IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)
        {
            Engine.Debug.Log("Get interface [ " + it.FullName + " ] default extend [ " + className + " ] succ");
            return (I)Activator.CreateInstance(t);
        }
        Engine.Debug.LogError("Don't have interface [ " + it.FullName + " ] default extend [ " + className + " ]");
        return null;
    }
}
