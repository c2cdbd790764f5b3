using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Core;

namespace Game.Data;

/// <summary>What an account request came back with: the login on success, else a reason in plain words.</summary>
public sealed class CloudAccountReply
{
    public bool Ok;
    public string Token = "";
    public string UserId = "";
    /// <summary>The account name as it was created (the sign-in ignores case).</summary>
    public string Name = "";
    /// <summary>For the player, when not <see cref="Ok"/>.</summary>
    public string Problem = "";
    /// <summary>The HTTP status, 0 when no answer came.</summary>
    public int Status;
}

/// <summary>
/// The cloud save server's account requests: create, sign in, sign out. They live beside the sync address
/// ("…/sync/" → "…/account/signin"). Neither the password nor the token is ever logged.
/// </summary>
public static class CloudAccount
{
    public const string NoServer = "No cloud save server is set. Put its address in syncUrl in settings.json in the data folder, or in SUNMARKET_SYNC_URL.";
    public const string BadServer = "The cloud save server address in the settings is not a web address (http://… or https://…).";
    public const string NotPrivate = "The cloud save server must use https://. Plain http:// is only for a server on this computer.";
    public const string WrongPassword = "Wrong name or password.";
    public const string NameTaken = "That name is taken. Choose another one, or sign in if it is yours.";
    public const string TooMany = "Too many attempts. Wait a few minutes, then try again.";
    public const string Unreachable = "The cloud save server cannot be reached. Check the connection and the server address, or try again later.";
    public const string ServerTrouble = "The cloud save server has a problem right now. Try again later.";
    public const string NameRule = "A name has 3 to 32 letters, digits, _, - or . (no spaces).";
    public const string PasswordRule = "A password has 8 to 128 characters.";

    public const int NameMin = 3, NameMax = 32, PasswordMin = 8, PasswordMax = 128;

    /// <summary>Time-outs of account requests: the server's password check is slow on purpose, but not this slow.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The sync address from the settings, checked: null with <paramref name="problem"/> for the player when
    /// it is missing, not a web address, or plain http to another computer (the password and the token
    /// would cross the network readable).
    /// </summary>
    public static Uri? CheckServer(string? syncUrl, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(syncUrl)) { problem = NoServer; return null; }
        if (!Uri.TryCreate(syncUrl.Trim(), UriKind.Absolute, out Uri? u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps)
            || !string.IsNullOrEmpty(u.UserInfo))
        {
            problem = BadServer;
            return null;
        }
        if (u.Scheme == Uri.UriSchemeHttp && !IsThisComputer(u)) { problem = NotPrivate; return null; }
        return u;
    }

    static bool IsThisComputer(Uri u)
    {
        if (u.IsLoopback) return true;
        return IPAddress.TryParse(u.Host.Trim('[', ']'), out IPAddress? ip) && IPAddress.IsLoopback(ip);
    }

    /// <summary>The account request's address: the sync address's folder (a last "sync" segment dropped) + "account/" + op.</summary>
    public static Uri AccountUrl(Uri syncUrl, string op)
    {
        string path = syncUrl.AbsolutePath.TrimEnd('/');
        if (path.EndsWith("/sync", StringComparison.OrdinalIgnoreCase)) path = path.Substring(0, path.Length - "/sync".Length);
        return new UriBuilder(syncUrl) { Path = path + "/account/" + op, Query = "", Fragment = "" }.Uri;
    }

    /// <summary>The name's problem in plain words, or null when the server will take it.</summary>
    public static string? CheckName(string? name)
    {
        if (name == null || name.Length is < NameMin or > NameMax) return NameRule;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return NameRule;
        return null;
    }

    public static string? CheckPassword(string? password) =>
        password == null || password.Length is < PasswordMin or > PasswordMax ? PasswordRule : null;

    /// <summary>Creates the account (<paramref name="create"/>) or signs in; <paramref name="done"/> runs on the frame thread.</summary>
    public static HttpJob Send(Uri syncUrl, bool create, string name, string password, Action<CloudAccountReply> done)
    {
        Uri url = AccountUrl(syncUrl, create ? "create" : "signin");
        Debug.Log("cloud save: " + (create ? "creating the account " : "signing in as ") + name + " at " + url);
        var req = new HttpJob(url, HttpMethod.Post, (job, _) => done(Read(job, create)))
        {
            IsKeepAlive = false,
            DisableCache = true,
            ConnectTimeout = ConnectTimeout,
            Timeout = Timeout,
        };
        req.SetHeader("Content-Type", "application/json");
        req.RawData = Encoding.UTF8.GetBytes(new JsonObject { ["name"] = name, ["password"] = password }.ToJsonString());
        req.Send();
        return req;
    }

    static CloudAccountReply Read(HttpJob job, bool create)
    {
        var r = new CloudAccountReply();
        HttpJobResponse? resp = job.Response;
        if (job.State != HttpJobState.Finished || resp == null)
        {
            // Only the state: the failure's message may name the address, never anything secret, but keep it short.
            Debug.LogWarning("cloud save: the account request got no answer (" + job.State + ")");
            r.Problem = Unreachable;
            return r;
        }
        r.Status = resp.StatusCode;
        JsonObject? body = RecordJson.ParseObject(resp.DataAsText);
        if (resp.IsSuccess && body?["code"] is JsonValue code && code.TryGetValue(out int c) && c == 1 && body["data"] is JsonObject data
            && data["token"] is JsonValue t && t.TryGetValue(out string? token) && IsToken(token)
            && data["userId"] is JsonValue u && u.TryGetValue(out string? userId) && !string.IsNullOrEmpty(userId) && userId.Length <= 64)
        {
            r.Ok = true;
            r.Token = token!;
            r.UserId = userId!;
            r.Name = data["name"] is JsonValue n && n.TryGetValue(out string? shown) && CheckName(shown) == null ? shown! : "";
            Debug.Log("cloud save: " + (create ? "account created" : "signed in") + ", player " + r.UserId);
            return r;
        }
        string msg = body?["msg"] is JsonValue m && m.TryGetValue(out string? said) ? said ?? "" : "";
        r.Problem = resp.StatusCode switch
        {
            401 => WrongPassword,
            409 => NameTaken,
            429 => TooMany,
            400 when msg.StartsWith("name", StringComparison.Ordinal) => NameRule,
            400 when msg.StartsWith("password", StringComparison.Ordinal) => PasswordRule,
            >= 500 => ServerTrouble,
            200 => ServerTrouble,
            _ => "The cloud save server said no (" + resp.StatusCode + (msg.Length > 0 ? ": " + Short(msg) : "") + ").",
        };
        Debug.LogWarning("cloud save: the account request was refused: " + resp.StatusCode + " " + Short(msg));
        return r;
    }

    /// <summary>Tokens are URL-safe base64: nothing that could break a header line or a file.</summary>
    public static bool IsToken(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 256) return false;
        foreach (char ch in token)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_')) return false;
        return true;
    }

    static string Short(string s)
    {
        var sb = new StringBuilder();
        foreach (char ch in s)
        {
            if (sb.Length >= 160) break;
            sb.Append(char.IsControl(ch) ? ' ' : ch);
        }
        return sb.ToString();
    }

    /// <summary>Ends the token on the server (best effort: the game forgets it either way).</summary>
    public static HttpJob SignOut(Uri syncUrl, string token, Action<bool>? done = null)
    {
        Uri url = AccountUrl(syncUrl, "signout");
        var req = new HttpJob(url, HttpMethod.Post, (job, _) =>
        {
            bool ok = job.State == HttpJobState.Finished && job.Response?.IsSuccess == true;
            Debug.Log("cloud save: signed out" + (ok ? "" : " on this computer (the server did not answer: " + job.State + " " + (job.Response?.StatusCode ?? 0) + ")"));
            done?.Invoke(ok);
        })
        {
            IsKeepAlive = false,
            DisableCache = true,
            ConnectTimeout = ConnectTimeout,
            Timeout = Timeout,
        };
        req.SetHeader("Authorization", "Bearer " + token);
        req.Send();
        return req;
    }
}
