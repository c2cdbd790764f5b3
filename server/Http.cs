/*
 * Shapes the JSON replies and reads request bodies up to a limit. Ok and Refuse both go through
 * Reply, which sends code 1 for success and 0 for refusal beside the HTTP status.
 */
using System.Buffers;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Sunmarket.Server;

/// <summary>Replies in the game's message shape, and bounded body reading.</summary>
public static class Http
{
    /// <summary>Writes {"code":..,"msg":..,"data":..} with the status.</summary>
    public static async Task Reply(HttpContext ctx, int status, int code, string msg, Action<Utf8JsonWriter>? data = null)
    {
        // Built in memory first, so the exact length is known for the header and an exception in
        // the data callback leaves the response untouched.
        var buf = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buf))
        {
            w.WriteStartObject();
            w.WriteNumber("code", code);
            w.WriteString("msg", msg);
            if (data != null)
            {
                w.WritePropertyName("data");
                data(w);
            }
            w.WriteEndObject();
        }
        HttpResponse r = ctx.Response;
        r.StatusCode = status;
        r.ContentType = "application/json; charset=utf-8";
        r.Headers.CacheControl = "no-store";
        r.ContentLength = buf.WrittenCount;
        await r.Body.WriteAsync(buf.WrittenMemory, ctx.RequestAborted);
    }

    public static Task Ok(HttpContext ctx, Action<Utf8JsonWriter>? data = null) => Reply(ctx, StatusCodes.Status200OK, 1, "ok", data);

    public static Task Refuse(HttpContext ctx, int status, string msg) => Reply(ctx, status, 0, msg);

    /// <summary>The body, or null when it is longer than <paramref name="max"/> bytes (read no further than that).</summary>
    public static async Task<byte[]?> ReadBody(HttpRequest req, int max)
    {
        // A request without a declared length compares as false here and is measured by the loop
        // instead.
        if (req.ContentLength > max) return null;
        var buffer = new ArrayBufferWriter<byte>((int)Math.Min(req.ContentLength ?? 4096, max) + 1);
        try
        {
            while (true)
            {
                Memory<byte> chunk = buffer.GetMemory(4096);
                int n = await req.Body.ReadAsync(chunk, req.HttpContext.RequestAborted);
                if (n == 0) break;
                buffer.Advance(n);
                // Checked after each read: with max 4096, a body of 4096 bytes passes and one of
                // 4097 gives null.
                if (buffer.WrittenCount > max) return null;
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // The web server's own size limit ends the same way as ours, so callers handle one
            // case.
            return null;
        }
        return buffer.WrittenSpan.ToArray();
    }
}
