using Engine.Core;

namespace Game.Shell;

/// <summary>
/// The parts a template always builds. A missing one is a broken template: it is said by name here
/// instead of surfacing later as a null dereference.
/// </summary>
public static class TemplateParts
{
    /// <summary>The child <paramref name="name"/> of <paramref name="t"/>.</summary>
    public static Transform Part(this Transform t, string name) =>
        t.Find(name) ?? throw new InvalidOperationException("template part '" + name + "' missing under '" + t.name + "'");

    /// <summary>The <typeparamref name="T"/> on <paramref name="c"/>'s object.</summary>
    public static T Part<T>(this Component c) where T : class => c.gameObject.Part<T>();

    /// <summary>The <typeparamref name="T"/> on <paramref name="go"/>.</summary>
    public static T Part<T>(this GameObject go) where T : class =>
        go.GetComponent<T>() ?? throw new InvalidOperationException("template '" + go.name + "' has no " + typeof(T).Name);
}
