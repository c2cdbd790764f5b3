namespace Game.Shell;

public static class EnumExtensions
{
    /// <summary>
    /// The member of <paramref name="e"/>'s enumeration named exactly <paramref name="text"/>. Number
    /// text, padded text or a name list are not names and fail like an unknown name.
    /// </summary>
    public static T Type<T>(this T e, string text) where T : struct, Enum
    {
        if (text == null || !Enum.IsDefined(typeof(T), text))
            throw new ArgumentException("no member named '" + text + "' in " + typeof(T).Name);
        return Enum.Parse<T>(text, false);
    }
}
