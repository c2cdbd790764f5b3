using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Game.Shell;

/// <summary>
/// Text files in the per-version folder under the persistent data folder. Names come from downloaded
/// manifests too, so a name that leaves the folder, a link inside it, a pipe or a device is refused.
/// </summary>
public static class GameFiles
{
    /// <summary>Largest file read (a downloaded table).</summary>
    public const long MaxReadBytes = 8 * 1024 * 1024;

    /// <summary>persistent data folder + "/" + version + "/" + <paramref name="s_file"/>.</summary>
    public static string GetPath(string s_file) => VersionRoot + "/" + s_file;

    static string DataRoot => Engine.Core.Application.persistentDataPath;
    static string VersionRoot => DataRoot + "/" + Engine.Core.Application.version;

    /// <summary>Whether a readable local file is there; one that is there but refused counts as absent, with a warning.</summary>
    public static bool IsExistsByLoc(string s_file)
    {
        string? problem = Refusal(s_file);
        if (problem == null && SafeFile.CheckFile(GetPath(s_file), MaxReadBytes, false, out _, out problem))
            return true;
        if (problem != null && SafeFile.CheckRelative(s_file) == null && !string.IsNullOrEmpty(DataRoot))
            Engine.Core.Debug.LogWarning("======IsExistsByLoc refused " + GetPath(s_file) + ": " + problem);
        return false;
    }

    /// <summary>The file's whole text, or null (logged) when it is refused or cannot be read.</summary>
    public static string? ReadLocalText(string s_file)
    {
        if (TryReadLocalText(s_file, MaxReadBytes, out string? text, out string? problem))
            return text;
        Engine.Core.Debug.LogError("======ReadLocalText refused " + Printable(s_file) + ": " + (problem ?? "no such file"));
        return null;
    }

    /// <summary>
    /// Reads a local file of at most <paramref name="maxBytes"/>. False with <paramref name="problem"/> null when
    /// there is no file; false with the reason when the path or the file is refused. Logs nothing.
    /// </summary>
    public static bool TryReadLocalText(string s_file, long maxBytes, [NotNullWhen(true)] out string? text, [NotNullWhen(false)] out string? problem)
    {
        text = null;
        problem = Refusal(s_file);
        if (problem != null) return false;
        return SafeFile.TryReadText(GetPath(s_file), maxBytes, allowLink: false, out text, out problem);
    }

    /// <summary>
    /// Writes the text: to a temporary file beside the target, renamed over it. Refused (logged, false) for a
    /// name that leaves the folder and for a link anywhere below the data folder.
    /// </summary>
    public static bool WriteFile(string s_file, string s_body)
    {
        string? bad = SafeFile.CheckRelative(s_file);
        if (bad != null)
        {
            Engine.Core.Debug.LogError("======WriteFile refused path:" + Printable(s_file) + " (" + bad + ")");
            return false;
        }
        if (string.IsNullOrEmpty(DataRoot))
        {
            Engine.Core.Debug.LogError("======WriteFile refused path:" + s_file + " (no data folder)");
            return false;
        }
        string path = GetPath(s_file);
        Engine.Core.Debug.Log("======WriteFile s_file:" + path + " s_msg:" + s_body);
        if (!SafeFile.TryWriteText(DataRoot, Engine.Core.Application.version + "/" + s_file, s_body ?? "", out string? problem))
        {
            Engine.Core.Debug.LogError("======WriteFile failed " + path + ": " + problem);
            return false;
        }
        return true;
    }

    // Why the name cannot be used, or null; links are looked for from the data folder down.
    static string? Refusal(string s_file)
    {
        string? bad = SafeFile.CheckRelative(s_file);
        if (bad != null) return bad;
        if (string.IsNullOrEmpty(DataRoot)) return "no data folder";
        return SafeFile.CheckNoLinks(DataRoot, Engine.Core.Application.version + "/" + s_file);
    }

    // A refused name may hold control characters or be huge: keep the log line readable.
    static string Printable(string s)
    {
        if (s == null) return "(null)";
        var sb = new System.Text.StringBuilder();
        foreach (char c in s.Length > 200 ? s.Substring(0, 200) + "..." : s)
            sb.Append(char.IsControl(c) ? "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture) : c.ToString());
        return sb.ToString();
    }
}
