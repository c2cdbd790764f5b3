/*
 * Creates accounts, signs players in and out, and hands out bearer tokens. AccountRequest.Parse
 * turns a body into a checked name and password, or a reason for refusing it. Create and SignIn do
 * not read the body themselves: they expect the parsed request in ctx.Items under SyncServer's
 * keys, and both end in Issue, which stores a token's hash and replies with the token. SignOut
 * relies on the player id and token hash in the same items, and reads its own small optional body.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.Logging;

namespace Sunmarket.Server;

/// <summary>A sign-in or account creation: {"name": "...", "password": "..."}.</summary>
public sealed class AccountRequest
{
    public string Name = "";
    public string Password = "";
    /// <summary>
    /// Lower-cased for storing and looking up, so "Ann" and "ann" are one account while Name keeps
    /// the spelling typed. The invariant culture keeps the key the same whatever the host's locale.
    /// </summary>
    public string NameKey => Name.ToLowerInvariant();

    public const int MaxBodyBytes = 4096;
    public const int NameMin = 3, NameMax = 32, PasswordMin = 8, PasswordMax = 128;

    /// <summary>
    /// Gives a request with an empty why, or null with the reason; a request that breaks the length
    /// or character rules is never returned.
    /// </summary>
    public static AccountRequest? Parse(byte[] body, out string why)
    {
        // A repeated member or nesting deeper than 4 makes the parser throw JsonException, so
        // {"name":"a","name":"b"} is refused as not JSON instead of one value winning.
        try
        {
            using JsonDocument doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 4, AllowDuplicateProperties = false });
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { why = "the body is not a JSON object"; return null; }
            if (!root.TryGetProperty("name", out JsonElement n) || n.ValueKind != JsonValueKind.String) { why = "name must be a text"; return null; }
            if (!root.TryGetProperty("password", out JsonElement p) || p.ValueKind != JsonValueKind.String) { why = "password must be a text"; return null; }
            var r = new AccountRequest { Name = n.GetString()!, Password = p.GetString()! };
            why = r.Problem() ?? "";
            return why.Length == 0 ? r : null;
        }
        catch (JsonException) { why = "the body is not JSON"; }
        catch (InvalidOperationException) { why = "the body holds text that is not valid Unicode"; }
        return null;
    }

    /// <summary>
    /// Null when both values fit. Names are limited to ASCII, so lower-casing gives a predictable
    /// key; the password may hold any characters, and its length counts UTF-16 units.
    /// </summary>
    string? Problem()
    {
        if (Name.Length is < NameMin or > NameMax) return "name must be " + NameMin + " to " + NameMax + " characters";
        foreach (char c in Name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return "name may hold only letters, digits, '_', '-' and '.'";
        if (Password.Length is < PasswordMin or > PasswordMax) return "password must be " + PasswordMin + " to " + PasswordMax + " characters";
        return null;
    }
}

/// <summary>Account creation, sign-in and sign-out; every one that succeeds hands back a fresh bearer token.</summary>
public sealed class Accounts
{
    /// <summary>The account the hasher is told about; PasswordHasher uses it for nothing.</summary>
    public sealed class Player { }

    readonly Store _store;
    readonly ServerOptions _options;
    readonly ILogger _log;
    readonly PasswordHasher<Player> _hasher = new();
    readonly Player _player = new();
    // Checked against when the name is unknown, so a wrong name costs as long as a wrong password.
    readonly string _decoyHash;

    public Accounts(Store store, ServerOptions options, ILogger log)
    {
        _store = store;
        _options = options;
        _log = log;
        // Made by the same hasher as real hashes, so checking against it takes the same work; it
        // is computed once per instance.
        _decoyHash = _hasher.HashPassword(_player, Tokens.New());
    }

    public async Task Create(HttpContext ctx)
    {
        if (ctx.Items[SyncServer.AccountRequestKey] is not AccountRequest req)
        {
            await RefuseBody(ctx);
            return;
        }
        string hash = _hasher.HashPassword(_player, req.Password);
        // A null id is how the store reports a taken name, so there is no separate lookup
        // beforehand.
        long? id = await _store.CreateAccountAsync(req.Name, req.NameKey, hash, ctx.RequestAborted);
        if (id == null)
        {
            _log.LogInformation("account creation refused from {Address}: the name is taken", SyncServer.Address(ctx));
            await Http.Refuse(ctx, StatusCodes.Status409Conflict, "that name is taken");
            return;
        }
        _log.LogInformation("player {Player} created", id);
        await Issue(ctx, id.Value, req.Name);
    }

    public async Task SignIn(HttpContext ctx)
    {
        if (ctx.Items[SyncServer.AccountRequestKey] is not AccountRequest req)
        {
            await RefuseBody(ctx);
            return;
        }
        var found = await _store.FindAccountAsync(req.NameKey, ctx.RequestAborted);
        // Verification must run before the test for an unknown name: returning earlier would skip
        // the slow hash and let the reply time show which names exist. Both failures also share
        // one message.
        PasswordVerificationResult result = _hasher.VerifyHashedPassword(_player, found?.passwordHash ?? _decoyHash, req.Password);
        if (found == null || result == PasswordVerificationResult.Failed)
        {
            _log.LogInformation("sign-in refused from {Address}: wrong name or password", SyncServer.Address(ctx));
            await Http.Refuse(ctx, StatusCodes.Status401Unauthorized, "wrong name or password");
            return;
        }
        (long id, string name, _) = found.Value;
        // The stored hash used older settings. Only here is the plain password at hand to hash it
        // anew.
        if (result == PasswordVerificationResult.SuccessRehashNeeded)
            await _store.UpdatePasswordHashAsync(id, _hasher.HashPassword(_player, req.Password), ctx.RequestAborted);
        _log.LogInformation("player {Player} signed in", id);
        await Issue(ctx, id, name);
    }

    /// <summary>Revokes the token the request carries; with {"all": true}, every token of the account.</summary>
    public async Task SignOut(HttpContext ctx)
    {
        if (ctx.Items[SyncServer.PlayerKey] is not long id || ctx.Items[SyncServer.TokenHashKey] is not byte[] tokenHash)
        {
            await SyncServer.RefuseUnsigned(ctx);
            return;
        }
        byte[]? body = await Http.ReadBody(ctx.Request, AccountRequest.MaxBodyBytes);
        if (body == null)
        {
            await Http.Refuse(ctx, StatusCodes.Status413PayloadTooLarge, "the body is larger than " + AccountRequest.MaxBodyBytes + " bytes");
            return;
        }
        bool all = false;
        // An empty body is allowed and signs out just the token in use.
        if (body.Length > 0)
        {
            try
            {
                using JsonDocument doc = JsonDocument.Parse(body);
                // Only a literal true counts: {"all":"true"}, or a body that is not an object,
                // revokes the single token.
                all = doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("all", out JsonElement a) && a.ValueKind == JsonValueKind.True;
            }
            catch (JsonException)
            {
                await Http.Refuse(ctx, StatusCodes.Status400BadRequest, "the body is not JSON");
                return;
            }
        }
        // Runs without the request's cancellation, so a client that hangs up still has its tokens
        // revoked.
        int n = all ? await _store.RevokeAllTokensAsync(id, CancellationToken.None) : await _store.RevokeTokenAsync(tokenHash, CancellationToken.None);
        _log.LogInformation("player {Player} signed out ({Count} token(s) revoked)", id, n);
        await Http.Ok(ctx);
    }

    async Task Issue(HttpContext ctx, long id, string name)
    {
        string token = Tokens.New();
        // The store receives only the hash; the token itself appears just in the reply below, so
        // it must be saved before that reply is sent.
        await _store.AddTokenAsync(id, Tokens.Hash(token)!, TimeSpan.FromDays(_options.TokenDays), _options.TokensPerAccount, CancellationToken.None);
        await Http.Ok(ctx, w =>
        {
            w.WriteStartObject();
            w.WriteString("token", token);
            // Sent as text because readers that hold numbers as doubles lose digits above 2^53.
            w.WriteString("userId", id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("name", name);
            w.WriteEndObject();
        });
    }

    /// <summary>
    /// Answers 413 when the too-large flag is set, else 400, with the recorded problem if there is
    /// one.
    /// </summary>
    static Task RefuseBody(HttpContext ctx)
    {
        string why = ctx.Items[SyncServer.AccountProblemKey] as string ?? "the body is missing";
        int status = ctx.Items[SyncServer.AccountTooLargeKey] is true ? StatusCodes.Status413PayloadTooLarge : StatusCodes.Status400BadRequest;
        return Http.Refuse(ctx, status, why);
    }
}
