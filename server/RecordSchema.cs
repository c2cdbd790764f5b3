using System.Text.Json;

namespace Sunmarket.Server;

/// <summary>
/// The shape of a stored value: what a post may set at a path, checked before anything is stored.
/// Mirrors how the game writes its records (public fields as members, enums as integers, maps with
/// text keys as objects); tests compare it with the game's record types.
/// </summary>
public abstract class Shape
{
    /// <summary>A compact, canonical description ("list&lt;int&gt;", "{id:int,...}").</summary>
    public abstract string Describe();

    /// <summary>Null when the value fits, else why not (without the path).</summary>
    public abstract string? Check(JsonElement value, string where);

    /// <summary>The shape one segment below this one, or null (and why) when the path ends here.</summary>
    public virtual Shape? Child(string segment, out string why)
    {
        why = "a " + Describe() + " holds no members";
        return null;
    }

    protected static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    protected static string Expected(string where, string what, JsonElement got) =>
        where + ": expected " + what + ", got " + Kind(got);
}

public sealed class IntShape : Shape
{
    public override string Describe() => "int";

    public override string? Check(JsonElement v, string where) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out _) ? null
        : v.ValueKind == JsonValueKind.Number ? where + ": expected a 32-bit integer, got " + LogText.Safe(v.GetRawText(), 40)
        : Expected(where, "an integer", v);
}

public sealed class FloatShape : Shape
{
    public override string Describe() => "float";

    public override string? Check(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Number) return Expected(where, "a number", v);
        // The game reads it as a 32-bit float: a larger number would not read back.
        return v.TryGetDouble(out double d) && float.IsFinite((float)d) ? null : where + ": the number is out of a float's range";
    }
}

public sealed class BoolShape : Shape
{
    public override string Describe() => "bool";

    public override string? Check(JsonElement v, string where) =>
        v.ValueKind is JsonValueKind.True or JsonValueKind.False ? null : Expected(where, "true or false", v);
}

public sealed class TextShape : Shape
{
    public const int MaxLength = 1024;

    public override string Describe() => "text";

    public override string? Check(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.String) return Expected(where, "a text", v);
        string s;
        try { s = v.GetString()!; }
        catch (InvalidOperationException) { return where + ": the text is not valid Unicode"; }
        if (s.Length > MaxLength) return where + ": the text is longer than " + MaxLength + " characters";
        // PostgreSQL's jsonb holds no NUL and no lone surrogate.
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\0') return where + ": the text holds a NUL character";
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return where + ": the text is not valid Unicode";
        }
        return null;
    }
}

/// <summary>
/// An enum the game writes as its integer value. Any 32-bit integer is taken, as the game's own reader
/// takes it: refusing a value the client can write and read back would stall its queue for good.
/// </summary>
public sealed class EnumShape : Shape
{
    public readonly string Name;

    public EnumShape(string name) => Name = name;

    public override string Describe() => "enum";

    public override string? Check(JsonElement v, string where) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out _) ? null : Expected(where, "an integer (" + Name + ")", v);
}

/// <summary>A list; the game replaces a list field whole, so a path never points into one.</summary>
public sealed class ListShape : Shape
{
    public readonly Shape Item;

    public ListShape(Shape item) => Item = item;

    public override string Describe() => "list<" + Item.Describe() + ">";

    public override string? Check(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Array) return Expected(where, "an array", v);
        int i = 0;
        foreach (JsonElement e in v.EnumerateArray())
        {
            string? why = Item.Check(e, where + "[" + i + "]");
            if (why != null) return why;
            i++;
        }
        return null;
    }

    public override Shape? Child(string segment, out string why)
    {
        why = "a list is replaced whole, not by entry";
        return null;
    }
}

/// <summary>The keys a map takes.</summary>
public abstract class KeyShape
{
    public abstract string Describe();
    public abstract bool Accepts(string key);
    public abstract string Rule { get; }
}

/// <summary>The game's own map keys ("s12", "s-3"): short, no dots (a dot starts a path segment).</summary>
public sealed class TextKey : KeyShape
{
    public const int MaxLength = 64;

    public override string Describe() => "key";
    public override string Rule => "1 to " + MaxLength + " letters, digits, '_' or '-'";

    public override bool Accepts(string key)
    {
        if (key.Length is 0 or > MaxLength) return false;
        foreach (char c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-')) return false;
        return true;
    }
}

/// <summary>Keys that are an enum's member names (the wallet: "Gold", "Gems", ...).</summary>
public sealed class EnumNameKey : KeyShape
{
    public readonly string Name;
    public readonly string[] Names;

    public EnumNameKey(string name, params string[] names)
    {
        Name = name;
        Names = names;
    }

    public override string Describe() => "(" + string.Join("|", Names) + ")";
    public override string Rule => "one of " + string.Join(", ", Names);
    public override bool Accepts(string key) => Array.IndexOf(Names, key) >= 0;
}

public sealed class MapShape : Shape
{
    public readonly KeyShape Key;
    public readonly Shape Value;

    public MapShape(KeyShape key, Shape value)
    {
        Key = key;
        Value = value;
    }

    public override string Describe() => "map<" + Key.Describe() + "," + Value.Describe() + ">";

    public override string? Check(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Object) return Expected(where, "an object", v);
        foreach (JsonProperty p in v.EnumerateObject())
        {
            if (!Key.Accepts(p.Name)) return where + ": key " + LogText.Quote(p.Name) + " is not " + Key.Rule;
            string? why = Value.Check(p.Value, where + "." + p.Name);
            if (why != null) return why;
        }
        return null;
    }

    public override Shape? Child(string segment, out string why)
    {
        why = "key " + LogText.Quote(segment) + " is not " + Key.Rule;
        return Key.Accepts(segment) ? Value : null;
    }
}

/// <summary>An object with named members in the game's declaration order; missing members keep the game's defaults.</summary>
public sealed class ObjectShape : Shape
{
    public readonly string Name;
    public readonly IReadOnlyList<(string name, Shape shape)> Members;
    readonly Dictionary<string, Shape> _byName;

    public ObjectShape(string name, params (string name, Shape shape)[] members)
    {
        Name = name;
        Members = members;
        _byName = members.ToDictionary(m => m.name, m => m.shape, StringComparer.Ordinal);
    }

    public override string Describe() => "{" + string.Join(",", Members.Select(m => m.name + ":" + m.shape.Describe())) + "}";

    public override string? Check(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Object) return Expected(where, "an object", v);
        foreach (JsonProperty p in v.EnumerateObject())
        {
            if (!_byName.TryGetValue(p.Name, out Shape? s)) return where + ": " + Name + " has no member " + LogText.Quote(p.Name);
            string? why = s.Check(p.Value, where + "." + p.Name);
            if (why != null) return why;
        }
        return null;
    }

    public override Shape? Child(string segment, out string why)
    {
        why = Name + " has no member " + LogText.Quote(segment);
        return _byName.GetValueOrDefault(segment);
    }
}

/// <summary>The five player records as the game syncs them: every field whose changes go to the service.</summary>
public static class RecordSchema
{
    static readonly Shape Int = new IntShape(), Float = new FloatShape(), Bool = new BoolShape(), Text = new TextShape();
    static ListShape ListOf(Shape s) => new(s);

    static readonly ObjectShape ItemDataColumns = new("ItemDataColumns",
        ("id", ListOf(Int)),
        ("state", ListOf(new EnumShape("ItemState"))),
        ("pState", ListOf(new EnumShape("ItemPlace"))),
        ("unlockLv", ListOf(Int)),
        ("row", ListOf(Int)),
        ("col", ListOf(Int)),
        ("bubbleTimes", ListOf(Float)),
        ("ctCount", ListOf(Int)));

    static readonly ObjectShape GeneratorDataColumns = new("GeneratorDataColumns",
        ("id", ListOf(Int)),
        ("storeCount", ListOf(Int)),
        ("shopCount", ListOf(Int)),
        ("isLock", ListOf(Bool)),
        ("isUnlocking", ListOf(Bool)),
        ("runTimes", ListOf(Float)));

    static readonly ObjectShape OrderData = new("OrderData",
        ("id", Int),
        ("roleId", Int),
        ("roleLv", Int),
        ("products", ListOf(Int)),
        ("_rewardId", Int),
        ("rewardGold", Int),
        ("rewardProductCount", Int),
        ("rewardProduct", Int),
        ("type", new EnumShape("OrderType")));

    static readonly ObjectShape SiteStepData = new("SiteStepData",
        ("state", new EnumShape("SiteBuildState")),
        ("ancientId", Int),
        ("step", Int));

    static readonly ObjectShape SiteData = new("SiteData",
        ("ancientId", Int),
        ("group", Int),
        ("percent", Int),
        ("openSteps", ListOf(SiteStepData)),
        ("finishSteps", ListOf(Int)),
        ("beforeFinishStep", Int));

    static readonly ObjectShape StoreOfferData = new("StoreOfferData",
        ("index", Int),
        ("productId", Int),
        ("count", Int),
        ("goldPrice", Int),
        ("useGems", Bool));

    /// <summary>The records by name, in the order the game creates them.</summary>
    public static readonly IReadOnlyDictionary<string, ObjectShape> Records = new[]
    {
        new ObjectShape("Products",
            ("products", ItemDataColumns),
            ("creators", GeneratorDataColumns),
            ("producterIds", ListOf(Int)),
            ("createProductLines", ListOf(Int))),
        new ObjectShape("User",
            ("items", new MapShape(new EnumNameKey("Goods", "Gold", "Gems", "Star", "Energy", "INVALID"), Int)),
            ("level", Int),
            ("mapId", Int),
            ("name", Text),
            ("energeTime", Int),
            ("teacherId", Int),
            ("finishTeachers", ListOf(Int)),
            ("adEnergyCount", Int)),
        new ObjectShape("Battle",
            ("unlockProducts", new MapShape(new TextKey(), Int)),
            ("bagSlot", Int),
            ("orders", ListOf(OrderData)),
            ("finishOrders", new MapShape(new TextKey(), Int)),
            ("randomOrderId", Int),
            ("deskCache", ListOf(Int)),
            ("day", Int)),
        new ObjectShape("Ancient",
            ("ancientData", new MapShape(new TextKey(), SiteData)),
            ("curAncientId", Int),
            ("finishTaskId", Int)),
        new ObjectShape("StoreProduct",
            ("products", ListOf(StoreOfferData)),
            ("dayOfyear", Int)),
    }.ToDictionary(r => r.Name, r => r, StringComparer.Ordinal);

    public const int MaxPathLength = 256;

    /// <summary>
    /// Resolves a posted member ("User.items.Gold") to its record, the path inside it and the shape there.
    /// False with the reason when the records have no such path.
    /// </summary>
    public static bool Resolve(string member, out string record, out string path, out Shape shape, out string why)
    {
        record = path = "";
        shape = null!;
        if (member.Length > MaxPathLength) { why = "a path longer than " + MaxPathLength + " characters"; return false; }
        string[] parts = member.Split('.');
        if (!Records.TryGetValue(parts[0], out ObjectShape? rec))
        {
            why = LogText.Quote(parts[0]) + " is not a record (" + string.Join(", ", Records.Keys) + ")";
            return false;
        }
        if (parts.Length < 2) { why = LogText.Quote(member) + " names no field of " + rec.Name; return false; }
        Shape at = rec;
        for (int i = 1; i < parts.Length; i++)
        {
            if (parts[i].Length == 0) { why = LogText.Quote(member) + " has an empty segment"; return false; }
            Shape? next = at.Child(parts[i], out string w);
            if (next == null)
            {
                why = LogText.Quote(string.Join(".", parts.Take(i + 1))) + ": " + w;
                return false;
            }
            at = next;
        }
        record = rec.Name;
        path = string.Join(".", parts.Skip(1));
        shape = at;
        why = "";
        return true;
    }
}
