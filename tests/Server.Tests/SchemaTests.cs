using System.Text;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Game.Data;
using Sunmarket.Server;

namespace Server.Tests;

/// <summary>The server's table of records against the game's record types, read by reflection.</summary>
public sealed class SchemaTests
{
    [Fact]
    public void The_server_knows_every_record_the_game_syncs_with_the_same_shape()
    {
        using var device = new GameDevice();
        Records.Init();
        IRecordStore[] stores = DataManager.I.DictCls.Values.ToArray();
        Assert.Equal(stores.Select(s => s.SDBName), RecordSchema.Records.Keys);
        foreach (IRecordStore store in stores)
        {
            string game = "{" + string.Join(",", RecordField.Of(store.GetClsType()).Where(f => f.Flags.KPut == RecordPutType.Remote)
                .Select(f => f.Name + ":" + Describe(f.Type))) + "}";
            Assert.Equal(game, RecordSchema.Records[store.SDBName].Describe());
        }
    }

    // The records as a fresh install has them, posted field by field as the game writes them, pass the checks.
    [Fact]
    public void The_games_own_json_of_every_record_passes()
    {
        using var device = new GameDevice();
        Records.Init();
        foreach (IRecordStore store in DataManager.I.DictCls.Values)
        {
            var body = new JsonObject();
            List<RecordField> fields = RecordField.Of(store.GetClsType());
            foreach (RecordField f in fields) body[store.SDBName + "." + f.Name] = RecordJson.ToNode(f.Get(store.GetData()));
            SyncPost? post = SyncPost.Parse(Encoding.UTF8.GetBytes(RecordJson.ToJson(body)), out string why);
            Assert.True(post != null, store.SDBName + ": " + why);
            Assert.Equal(fields.Count, post!.Paths.Count);
        }
    }

    // The same canonical text as Shape.Describe, made from a CLR type the way the game's JSON writer treats it.
    static string Describe(Type t)
    {
        if (t == typeof(int)) return "int";
        if (t == typeof(float)) return "float";
        if (t == typeof(bool)) return "bool";
        if (t == typeof(string)) return "text";
        if (t.IsEnum) return "enum";
        if (t.IsArray) return "list<" + Describe(t.GetElementType()!) + ">";
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return "list<" + Describe(t.GetGenericArguments()[0]) + ">";
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            Type k = t.GetGenericArguments()[0], v = t.GetGenericArguments()[1];
            // Enum keys are written as member names; text keys are the game's "s" + id.
            string key = k == typeof(string) ? "key" : k.IsEnum ? "(" + string.Join("|", Enum.GetNames(k)) + ")" : throw new NotSupportedException("map key " + k);
            return "map<" + key + "," + Describe(v) + ">";
        }
        if (t.IsClass)
        {
            JsonTypeInfo info = RecordJson.Options.GetTypeInfo(t);
            return "{" + string.Join(",", info.Properties.Where(p => p.Get != null).Select(p => p.Name + ":" + Describe(p.PropertyType))) + "}";
        }
        throw new NotSupportedException("a field type the server has no shape for: " + t);
    }
}
