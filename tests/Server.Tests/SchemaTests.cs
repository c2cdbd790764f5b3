using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Game.Data;
using Sunmarket.Server;

namespace Server.Tests;

/// <summary>The server's table of records against the game's record types, read by reflection.</summary>
public sealed class SchemaTests
{
    // The records DB creates, in its order.
    static readonly Type[] recordTypes = typeof(DB).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => typeof(DBRecord).IsAssignableFrom(f.FieldType)).Select(f => f.FieldType).ToArray();

    [Fact]
    public void TheServerKnowsEveryRecordTheGameSyncsWithTheSameShape()
    {
        Assert.Equal(recordTypes.Select(t => t.Name), RecordSchema.Records.Keys);
        foreach (Type t in recordTypes)
        {
            string game = "{" + string.Join(",", DBField.of(t).Where(f => f.flags.kPut == DBPutType.Remote)
                .Select(f => f.name + ":" + describe(f.type))) + "}";
            Assert.Equal(game, RecordSchema.Records[t.Name].Describe());
        }
    }

    // Default records as the game writes them, posted field by field, pass the checks.
    [Fact]
    public void TheGamesOwnJsonOfEveryRecordPasses()
    {
        Game.Config.cf_const.bagSlotStart = 3;
        foreach (Type t in recordTypes)
        {
            object record = Activator.CreateInstance(t)!;
            var body = new JsonObject();
            foreach (DBField f in DBField.of(t)) body[t.Name + "." + f.name] = DBJson.toNode(f.get(record));
            SyncPost? post = SyncPost.Parse(Encoding.UTF8.GetBytes(DBJson.toJson(body)), out string why);
            Assert.True(post != null, t.Name + ": " + why);
            Assert.Equal(DBField.of(t).Count, post!.Paths.Count);
        }
    }

    // The same canonical text as Shape.Describe, made from a CLR type the way the game serialises it.
    static string describe(Type t)
    {
        if (t == typeof(int)) return "int";
        if (t == typeof(float)) return "float";
        if (t == typeof(bool)) return "bool";
        if (t == typeof(string)) return "text";
        if (t.IsEnum) return "enum " + t.Name + "(" + string.Join(",", Enum.GetValues(t).Cast<object>().Select(Convert.ToInt32).Order()) + ")";
        if (t.IsArray) return "list<" + describe(t.GetElementType()!) + ">";
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return "list<" + describe(t.GetGenericArguments()[0]) + ">";
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            Type k = t.GetGenericArguments()[0], v = t.GetGenericArguments()[1];
            // Enum keys are written as member names; text keys are the game's "s" + id.
            string key = k == typeof(string) ? "key" : k.IsEnum ? k.Name + "(" + string.Join("|", Enum.GetNames(k)) + ")" : throw new NotSupportedException("map key " + k);
            return "map<" + key + "," + describe(v) + ">";
        }
        if (t.IsClass)
        {
            JsonTypeInfo info = DBJson.options.GetTypeInfo(t);
            return "{" + string.Join(",", info.Properties.Where(p => p.Get != null).Select(p => p.Name + ":" + describe(p.PropertyType))) + "}";
        }
        throw new NotSupportedException("a field type the server has no shape for: " + t);
    }
}
