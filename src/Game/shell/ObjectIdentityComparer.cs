using System.Runtime.CompilerServices;

namespace Game.Shell;

/// <summary>
/// Keys by object identity, except callbacks, which are the same key when they share bound object
/// and operation (two delegates made from one method of one object).
/// </summary>
internal sealed class ObjectIdentityComparer : IEqualityComparer<object>
{
    public static readonly ObjectIdentityComparer Instance = new();

    public new bool Equals(object? x, object? y)
    {
        if (ReferenceEquals(x, y))
            return true;
        if (x is Delegate dx && y is Delegate dy)
            return dx.Equals(dy);
        return false;
    }

    public int GetHashCode(object obj) => obj is Delegate d ? d.GetHashCode() : RuntimeHelpers.GetHashCode(obj);
}
