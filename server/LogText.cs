using System.Text;

namespace Sunmarket.Server;

/// <summary>Makes text from a request fit for a log line and a reply: no control characters, bounded length.</summary>
public static class LogText
{
    public static string Safe(string? s, int max = 120)
    {
        if (string.IsNullOrEmpty(s)) return "";
        var sb = new StringBuilder(Math.Min(s.Length, max) + 8);
        foreach (char c in s)
        {
            if (sb.Length >= max) { sb.Append('…'); break; }
            sb.Append(char.IsControl(c) || char.IsSurrogate(c) ? '?' : c);
        }
        return sb.ToString();
    }

    public static string Quote(string? s) => "\"" + Safe(s, 80) + "\"";
}
