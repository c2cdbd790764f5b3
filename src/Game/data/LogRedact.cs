using System.Text;

namespace Game.Data;

/// <summary>
/// Blanks a secret out of a text about to be logged, in every form a server or a library may give it back:
/// as it is, JSON-escaped (\uXXXX in either case, \/ and the short escapes) and URL-encoded (%XX in either
/// case, + for a space), also mixed within one occurrence.
/// </summary>
public static class LogRedact
{
    public const string Mask = "***";

    public static string Redact(string text, string secret)
    {
        if (string.IsNullOrEmpty(text) || string.IsNullOrEmpty(secret)) return text ?? "";
        if (secret.Length > MaxMatched) return RedactPlain(text, secret);
        StringBuilder? sb = null;
        int copied = 0;
        for (int i = 0; i < text.Length;)
        {
            int len = MatchAt(text, i, secret, 0);
            if (len <= 0)
            {
                i++;
                continue;
            }
            sb ??= new StringBuilder(text.Length);
            sb.Append(text, copied, i - copied).Append(Mask);
            i += len;
            copied = i;
        }
        if (sb == null) return text;
        sb.Append(text, copied, text.Length - copied);
        return sb.ToString();
    }

    // The matcher walks one character per level; a secret longer than this gets the common spellings only.
    const int MaxMatched = 1024;

    static string RedactPlain(string text, string secret)
    {
        foreach (string form in new[]
        {
            secret,
            System.Text.Json.JsonSerializer.Serialize(secret).Trim('"'),
            System.Text.Json.JsonSerializer.Serialize(secret).Trim('"').Replace("/", "\\/"),
            Uri.EscapeDataString(secret),
            System.Net.WebUtility.UrlEncode(secret),
        })
        {
            if (form.Length > 0) text = text.Replace(form, Mask, StringComparison.OrdinalIgnoreCase);
        }
        return text;
    }

    // Length of text taken by secret[k..] from pos, or -1. Tries each spelling of each character.
    static int MatchAt(string text, int pos, string secret, int k)
    {
        if (k == secret.Length) return 0;
        if (pos >= text.Length) return -1;
        char c = secret[k];
        char t = text[pos];
        int rest;
        if (t == c && (rest = MatchAt(text, pos + 1, secret, k + 1)) >= 0) return 1 + rest;
        if (t == '\\' && pos + 1 < text.Length)
        {
            char e = text[pos + 1];
            if (e == 'u' && Hex(text, pos + 2, 4, out int v) && v == c && (rest = MatchAt(text, pos + 6, secret, k + 1)) >= 0) return 6 + rest;
            if (Unescape(e) != '\0' && Unescape(e) == c && (rest = MatchAt(text, pos + 2, secret, k + 1)) >= 0) return 2 + rest;
        }
        if (t == '+' && c == ' ' && (rest = MatchAt(text, pos + 1, secret, k + 1)) >= 0) return 1 + rest;
        if (t == '%')
        {
            // The UTF-8 bytes of the character (a surrogate pair together), each as %XX.
            int chars = char.IsHighSurrogate(c) && k + 1 < secret.Length ? 2 : 1;
            byte[] bytes;
            try { bytes = new UTF8Encoding(false, true).GetBytes(secret.ToCharArray(k, chars)); }
            catch (ArgumentException) { return -1; }
            int p = pos;
            foreach (byte b in bytes)
            {
                if (p >= text.Length || text[p] != '%' || !Hex(text, p + 1, 2, out int bv) || bv != b) return -1;
                p += 3;
            }
            if ((rest = MatchAt(text, p, secret, k + chars)) >= 0) return p - pos + rest;
        }
        return -1;
    }

    static char Unescape(char e) => e switch
    {
        '/' => '/',
        '\\' => '\\',
        '"' => '"',
        '\'' => '\'',
        'n' => '\n',
        'r' => '\r',
        't' => '\t',
        'b' => '\b',
        'f' => '\f',
        _ => '\0',
    };

    static bool Hex(string s, int at, int digits, out int value)
    {
        value = 0;
        if (at + digits > s.Length) return false;
        for (int i = 0; i < digits; i++)
        {
            int d = s[at + i] switch
            {
                >= '0' and <= '9' => s[at + i] - '0',
                >= 'a' and <= 'f' => s[at + i] - 'a' + 10,
                >= 'A' and <= 'F' => s[at + i] - 'A' + 10,
                _ => -1,
            };
            if (d < 0) return false;
            value = value * 16 + d;
        }
        return true;
    }
}
