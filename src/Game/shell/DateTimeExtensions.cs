using System.Globalization;

namespace Game.Shell;

/// <summary>The one text format in which date-times are stored: the invariant culture's general format.</summary>
public static class DateTimeExtensions
{
    /// <summary>For example "12/31/2024 23:05:09".</summary>
    public static string ToStringCustom(this DateTime dt) => dt.ToString(CultureInfo.InvariantCulture);

    /// <summary>Parses <see cref="ToStringCustom"/> text; bad text is logged and answered with the current UTC time.</summary>
    public static DateTime ToDateTime(string text)
    {
        try
        {
            return DateTime.Parse(text, CultureInfo.InvariantCulture);
        }
        catch (Exception e)
        {
            Engine.Core.Debug.LogError("ToDateTime error: " + e.Message);
            return Engine.Core.SystemClocks.UtcNow;
        }
    }
}
