namespace Game;

public static class EnumExtend
{
    /// <summary>The member of <paramref name="e"/>'s enumeration named exactly <paramref name="text"/>.</summary>
    public static T _type<T>(this T e, string text) where T : struct, Enum => Enum.Parse<T>(text, false);
}
