using Microsoft.Extensions.Configuration;

namespace Sunmarket.Server;

/// <summary>The server's settings, from the command line ("--db ...", "--limits:syncPerAccountBurst 60") or the environment.</summary>
public sealed class ServerOptions
{
    /// <summary>The PostgreSQL connection string. A password belongs in PGPASSWORD or a pgpass file, not here.</summary>
    public string Db = "";
    /// <summary>Largest request body taken.</summary>
    public int MaxBodyBytes = 256 * 1024;
    /// <summary>
    /// Largest stored record (jsonb bytes); a post that would grow a record past it is refused. Only the
    /// board record grows (finished orders pile up), so a load stays under the 4 MiB the game's client takes
    /// as one reply.
    /// </summary>
    public int MaxRecordBytes = 1024 * 1024;
    /// <summary>How long a token lasts.</summary>
    public double TokenDays = 30;
    /// <summary>Tokens kept per account (one per signed-in device); signing in again drops the oldest.</summary>
    public int TokensPerAccount = 10;
    /// <summary>
    /// Reverse proxies whose X-Forwarded-For names the client ("--proxies 192.0.2.10,192.0.2.11"); without
    /// it the header is ignored, so no client can pick the address its limits count against.
    /// </summary>
    public System.Net.IPAddress[] Proxies = [];
    public RateLimits Limits = new();

    public sealed class RateLimits
    {
        /// <summary>Sign-ins and account creations per minute from one address.</summary>
        public int SigninPerAddressPerMinute = 30;
        /// <summary>Sign-ins (and creations) per ten minutes for one account name.</summary>
        public int SigninPerAccountPer10Minutes = 10;
        /// <summary>Sync requests (loads and posts) of one account: a bucket of this size, refilled by so many a minute.</summary>
        public int SyncPerAccountBurst = 60;
        public int SyncPerAccountPerMinute = 300;
        /// <summary>Sync requests from one address (players behind one network share it).</summary>
        public int SyncPerAddressBurst = 600;
        public int SyncPerAddressPerMinute = 6000;
    }

    public static ServerOptions From(IConfiguration c)
    {
        var o = new ServerOptions();
        o.Db = c["db"] ?? "";
        o.MaxBodyBytes = Positive(c, "maxBody", o.MaxBodyBytes);
        o.MaxRecordBytes = Positive(c, "maxRecord", o.MaxRecordBytes);
        o.TokenDays = PositiveDouble(c, "tokenDays", o.TokenDays);
        o.TokensPerAccount = Positive(c, "tokensPerAccount", o.TokensPerAccount);
        string proxies = c["proxies"] ?? "";
        o.Proxies = proxies.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(p =>
            System.Net.IPAddress.TryParse(p, out System.Net.IPAddress? a) ? a : throw new ArgumentException("--proxies: " + LogText.Quote(p) + " is not an IP address")).ToArray();
        IConfigurationSection l = c.GetSection("limits");
        o.Limits.SigninPerAddressPerMinute = Positive(l, "signinPerAddressPerMinute", o.Limits.SigninPerAddressPerMinute);
        o.Limits.SigninPerAccountPer10Minutes = Positive(l, "signinPerAccountPer10Minutes", o.Limits.SigninPerAccountPer10Minutes);
        o.Limits.SyncPerAccountBurst = Positive(l, "syncPerAccountBurst", o.Limits.SyncPerAccountBurst);
        o.Limits.SyncPerAccountPerMinute = Positive(l, "syncPerAccountPerMinute", o.Limits.SyncPerAccountPerMinute);
        o.Limits.SyncPerAddressBurst = Positive(l, "syncPerAddressBurst", o.Limits.SyncPerAddressBurst);
        o.Limits.SyncPerAddressPerMinute = Positive(l, "syncPerAddressPerMinute", o.Limits.SyncPerAddressPerMinute);
        return o;
    }

    static string OptionName(IConfiguration c, string key) => c is IConfigurationSection s ? s.Path + ":" + key : key;

    static int Positive(IConfiguration c, string key, int fallback)
    {
        string? v = c[key];
        if (v == null) return fallback;
        if (int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n > 0) return n;
        throw new ArgumentException("--" + OptionName(c, key) + " must be a whole number above 0, got " + LogText.Quote(v));
    }

    static double PositiveDouble(IConfiguration c, string key, double fallback)
    {
        string? v = c[key];
        if (v == null) return fallback;
        if (double.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double d) && d > 0 && double.IsFinite(d)) return d;
        throw new ArgumentException("--" + OptionName(c, key) + " must be a number above 0, got " + LogText.Quote(v));
    }
}
