using System.Text;
using System.Text.Json;

namespace Sunmarket.Server;

/// <summary>
/// One post of the game's dispatch queue, checked whole: a JSON object whose members are
/// record name + "." + path ("User.level", "User.items.Gold", "Battle.finishOrders.s12") and whose values
/// are the new values. Either every member fits the records or the post is refused.
/// </summary>
public sealed class SyncPost
{
    public string Record = "";
    /// <summary>Paths inside the record, in the order posted (a later path applies after an earlier one).</summary>
    public readonly List<string> Paths = new();
    /// <summary>The values as one JSON array, matching <see cref="Paths"/>.</summary>
    public string ValuesJson = "[]";

    public const int MaxDepth = 16;

    static readonly JsonDocumentOptions documentOptions = new()
    {
        MaxDepth = MaxDepth,
        AllowDuplicateProperties = false,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>Parses and checks a post body; null with the reason when it is refused.</summary>
    public static SyncPost? Parse(ReadOnlyMemory<byte> body, out string why)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(body, documentOptions); }
        catch (JsonException e)
        {
            why = "the body is not JSON: " + LogText.Safe(e.Message, 160);
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                why = "the body is not a JSON object";
                return null;
            }
            var post = new SyncPost();
            var values = new StringBuilder("[");
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                string name;
                try { name = p.Name; }
                catch (InvalidOperationException)
                {
                    why = "a member name is not valid Unicode";
                    return null;
                }
                if (!RecordSchema.Resolve(name, out string record, out string path, out Shape shape, out why)) return null;
                if (post.Record.Length == 0) post.Record = record;
                else if (post.Record != record)
                {
                    why = "one post holds one record's changes, got " + post.Record + " and " + record;
                    return null;
                }
                why = shape.Check(p.Value, name) ?? "";
                if (why.Length > 0) return null;
                if (post.Paths.Count > 0) values.Append(',');
                values.Append(p.Value.GetRawText());
                post.Paths.Add(path);
            }
            post.ValuesJson = values.Append(']').ToString();
            why = "";
            return post;
        }
    }
}
