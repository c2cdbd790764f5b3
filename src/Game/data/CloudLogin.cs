using System.Text;
using System.Text.Json.Nodes;
using Engine.Core;
using Game.Shell;

namespace Game.Data;

/// <summary>
/// The cloud sign-in kept for the next start: "cloud-login.json" in the data folder, readable by its owner
/// only. It holds the server address it was given for, so a token never goes to another server when the
/// settings change. No password is kept.
/// </summary>
public sealed class CloudLogin
{
    public const string FileName = "cloud-login.json";
    const long MaxBytes = 4096;

    public string Url = "";
    public string Account = "";
    public string UserId = "";
    public string Token = "";

    public static string PathIn(string dataDir) => Path.Combine(dataDir, FileName);

    /// <summary>The stored login, or null when there is none or it cannot be used (the problem is logged).</summary>
    public static CloudLogin? Load(string dataDir)
    {
        string path = PathIn(dataDir);
        if (!SafeFile.TryReadText(path, MaxBytes, allowLink: false, out string? text, out string? problem))
        {
            if (problem != null) Debug.LogError("cloud save: " + path + " refused, not signed in: " + problem);
            return null;
        }
        JsonObject? o = RecordJson.ParseObject(text);
        var login = new CloudLogin
        {
            Url = Text(o, "url"),
            Account = Text(o, "account"),
            UserId = Text(o, "userId"),
            Token = Text(o, "token"),
        };
        if (o == null || login.Url.Length == 0 || login.UserId.Length == 0 || login.UserId.Length > 64
            || !CloudAccount.IsToken(login.Token) || CloudAccount.CheckName(login.Account) != null)
        {
            Debug.LogError("cloud save: " + path + " is not a sign-in this game wrote, not signed in");
            return null;
        }
        return login;
    }

    static string Text(JsonObject? o, string name) =>
        o?[name] is JsonValue v && v.TryGetValue(out string? s) && s != null ? s : "";

    /// <summary>Writes the file (owner-only, replaced whole); false with the reason logged.</summary>
    public bool Save(string dataDir)
    {
        string path = PathIn(dataDir);
        string body = new JsonObject { ["url"] = Url, ["account"] = Account, ["userId"] = UserId, ["token"] = Token }.ToJsonString();
        string tmp = Path.Combine(dataDir, "." + FileName + ".tmp-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dataDir);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var fs = new FileStream(tmp, options))
            {
                byte[] bytes = Encoding.UTF8.GetBytes(body);
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            // The rename replaces whatever is there (a link too) instead of writing through it.
            File.Move(tmp, path, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("cloud save: the sign-in cannot be kept in " + path + ": " + e.Message);
            try { File.Delete(tmp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    public static void Delete(string dataDir)
    {
        string path = PathIn(dataDir);
        try
        {
            if (File.Exists(path) || SafeFile.IsLink(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("cloud save: " + path + " cannot be removed: " + e.Message);
        }
    }

    /// <summary>Whether this login was given by the server at <paramref name="url"/> (the same address, spelled as parsed).</summary>
    public bool IsFor(Uri url) => Uri.TryCreate(Url, UriKind.Absolute, out Uri? mine) && Uri.Compare(mine, url,
        UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) == 0;
}
