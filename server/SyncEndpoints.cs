using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Sunmarket.Server;

/// <summary>The two requests of the game's sync client, both with the player's bearer token.</summary>
public sealed class SyncEndpoints
{
    readonly Store _store;
    readonly ServerOptions _options;
    readonly ILogger _log;

    public SyncEndpoints(Store store, ServerOptions options, ILogger log)
    {
        _store = store;
        _options = options;
        _log = log;
    }

    /// <summary>GET: {"code":1,"msg":"ok","data":{"User":{...},"Battle":{...},...}}, the records stored so far.</summary>
    public async Task Load(HttpContext ctx)
    {
        if (ctx.Items[SyncServer.PlayerKey] is not long id)
        {
            await SyncServer.RefuseUnsigned(ctx);
            return;
        }
        string records = await _store.LoadRecordsAsync(id, ctx.RequestAborted);
        await Http.Ok(ctx, w => w.WriteRawValue(records, skipInputValidation: true));
    }

    /// <summary>POST: one queue entry of one record, {"User.level":3,"User.items.Gold":120}; all of it is applied or none.</summary>
    public async Task Post(HttpContext ctx)
    {
        if (ctx.Items[SyncServer.PlayerKey] is not long id)
        {
            await SyncServer.RefuseUnsigned(ctx);
            return;
        }
        byte[]? body = await Http.ReadBody(ctx.Request, _options.MaxBodyBytes);
        if (body == null)
        {
            await RefusePost(ctx, id, StatusCodes.Status413PayloadTooLarge, "the body is larger than " + _options.MaxBodyBytes + " bytes");
            return;
        }
        SyncPost? post = SyncPost.Parse(body, out string why);
        if (post == null)
        {
            await RefusePost(ctx, id, StatusCodes.Status400BadRequest, why);
            return;
        }
        if (post.Paths.Count > 0)
        {
            try
            {
                // Not cancelled with the request: once sent, the statement commits or not on its own.
                await _store.ApplyAsync(id, post, _options.MaxRecordBytes, CancellationToken.None);
            }
            catch (RecordTooLargeException e)
            {
                await RefusePost(ctx, id, StatusCodes.Status413PayloadTooLarge, e.Message);
                return;
            }
        }
        if (_log.IsEnabled(LogLevel.Debug))
            _log.LogDebug("player {Player}: {Record} took {Count} path(s)", id, post.Record, post.Paths.Count);
        await Http.Ok(ctx);
    }

    Task RefusePost(HttpContext ctx, long id, int status, string why)
    {
        _log.LogWarning("post refused for player {Player}: {Reason}", id, why);
        return Http.Refuse(ctx, status, why);
    }
}
