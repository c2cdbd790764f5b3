using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using System.Text;
using Engine.Core;
using Engine.EventSystems;
using Game.Board;
using Game.Boot;
using Game.Economy;
using Game.Tests.board;
using Game.Tests.tutorial;

namespace Game.Tests.Architecture;

/// <summary>
/// A second boot in one process must start as the first. The game plays a little, the one reset runs,
/// and every static field of the game is compared with its value in a fresh copy of the game assembly
/// that never ran: a new static that the reset forgets fails here.
/// </summary>
public class GlobalStateTests
{
    /// <summary>
    /// Readonly fields the comparison may not judge, each with why it holds no game state. Only readonly
    /// fields may be excused: a field that can be assigned must be back to its first value.
    /// </summary>
    static readonly Dictionary<string, string> Excused = new()
    {
        ["Game.Ads.HttpSink.Client"] = "one HTTP client for the process, as HttpClient is meant to be used; it holds no game state",
        ["Game.Data.HttpJob.Client"] = "one HTTP client for the process, as HttpClient is meant to be used; it holds no game state",
        ["Game.Config.ConfigJson._fieldCache"] = "the reflected fields of each table row type: fills once per type and depends only on the code",
        ["Game.Data.RecordField._cache"] = "the reflected [RecordValue] fields of each record type: depends only on the code",
        ["Game.Board.MergeCells._numbers"] = "the text of small numbers, each made once: depends only on the number",
        ["Game.UI.Gui._templateNames"] = "the template name of each layer type: depends only on the code",
        ["Game.Data.RecordJson.Options"] = "serializer options written in code; the serializer freezes them on first use",
        ["Game.Shell.DayCycle._json"] = "serializer options written in code; the serializer freezes them on first use",
        ["Game.Shell.JsonLoader._json"] = "serializer options written in code; the serializer freezes them on first use",
        ["Game.Shell.SafeFile.StrictUtf8"] = "an encoding written in code: it keeps no state",
    };

    [Fact]
    public void After_play_and_the_reset_every_static_of_the_game_is_back_to_its_first_value()
    {
        Dictionary<string, string> fresh = FreshValues();

        // The first two lessons: the generator tapped twice, then the merge they ask for.
        using (var teacher = new TeacherKit())
        {
            Assert.True(teacher.Shows(1));
            Item pot = TeacherKit.Panel.Targets.Single().gameObject.GetComponent<Item>();
            teacher.Tap(pot.transform);
            teacher.Tap(pot.transform);
            Assert.True(teacher.Shows(2));
            var pair = TeacherKit.Panel.Targets;
            teacher.Board.Drag(PointerDriver.CentreOf((RectTransform)pair[0]), PointerDriver.CentreOf((RectTransform)pair[1]));
            Assert.Equal(3, Data.Records.User.TeacherId);
        }
        // Free play: a generator, a merge, the energy dialog.
        using (var kit = new BoardKit())
        {
            kit.Clear();
            BoardKit.Put(1101, 4, 3);   // a generator: select, then pop
            kit.Tap(4, 3);
            kit.Tap(4, 3);
            kit.Game.Frames(40);
            BoardKit.Put(1001, 6, 1);
            BoardKit.Put(1001, 6, 4);
            kit.DragTiles(6, 1, 6, 4);
            kit.Pointer.Tap(PointerDriver.CentreOf(TopBar.Ins.EnergyPos.parent as RectTransform));
            kit.Game.Frames(30);
            Assert.NotNull(UI.Gui.PopLayers.FirstOrDefault());
        }
        GameStatics.Reset();

        var faults = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (type, field) in StaticFields(typeof(GameMain).Assembly))
        {
            string name = Name(type, field);
            seen.Add(name);
            // A generic type has its statics once per type argument, which reflection cannot list.
            if (type.IsGenericTypeDefinition)
            {
                faults.Add(name + ": a static of a generic type");
                continue;
            }
            if (Excused.ContainsKey(name))
            {
                if (!field.IsInitOnly) faults.Add(name + ": excused but not readonly");
                continue;
            }
            string now = Describe(field.GetValue(null));
            if (!fresh.TryGetValue(name, out string first)) faults.Add(name + ": not in the fresh assembly");
            else if (first == null) faults.Add(name + ": its first value (" + field.FieldType.Name + ") cannot be compared; make it readonly and excuse it with why");
            else if (now == null) faults.Add(name + ": first " + Short(first) + ", after the reset a " + field.FieldType.Name + " holding live objects");
            else if (first != now) faults.Add(name + ": first " + Short(first) + ", after the reset " + Short(now));
        }
        foreach (string name in Excused.Keys.Where(n => !seen.Contains(n))) faults.Add(name + ": excused but gone");
        Assert.True(faults.Count == 0, faults.Count + " statics not back to their first value:\n" + string.Join("\n", faults));
    }

    /// <summary>Every static field's description in a copy of the game assembly loaded on its own, before any use.</summary>
    static Dictionary<string, string> FreshValues()
    {
        var context = new AssemblyLoadContext("fresh game", isCollectible: true);
        try
        {
            Assembly copy = context.LoadFromAssemblyPath(typeof(GameMain).Assembly.Location);
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (type, field) in StaticFields(copy).Where(s => !s.type.IsGenericTypeDefinition))
            {
                string value;
                try
                {
                    RuntimeHelpers.RunClassConstructor(type.TypeHandle);
                    value = Describe(field.GetValue(null));
                }
                catch (TypeInitializationException) { value = null; }
                values[Name(type, field)] = value;
            }
            return values;
        }
        finally { context.Unload(); }
    }

    /// <summary>
    /// The game's static fields except constants and the compiler's own caches (method-group and lambda
    /// delegates, array data): those hold the same code for every boot.
    /// </summary>
    static IEnumerable<(Type type, FieldInfo field)> StaticFields(Assembly assembly)
    {
        foreach (Type type in assembly.GetTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (CompilerMade(type)) continue;
            foreach (FieldInfo f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsLiteral) yield return (type, f);
            }
        }
    }

    static bool CompilerMade(Type t)
    {
        for (; t != null; t = t.DeclaringType)
            if (t.Name.StartsWith('<')) return true;
        return false;
    }

    /// <summary>
    /// A named method by its name; a lambda by its code, since the same lambda written in a field's
    /// initializer and again in a reset compiles to two methods with the same body.
    /// </summary>
    static string Code(MethodInfo m)
    {
        string owner = m.DeclaringType?.FullName ?? "";
        if (!m.Name.StartsWith('<')) return owner + "." + m.Name;
        byte[] il = m.GetMethodBody()?.GetILAsByteArray() ?? Array.Empty<byte>();
        return owner + ".lambda(" + m.ReturnType.Name + ":" + Convert.ToHexString(il) + ")";
    }

    static string Name(Type type, FieldInfo field) => type.FullName + "." + field.Name;

    static string Short(string s) => s.Length <= 160 ? s : s[..160] + "…";

    /// <summary>The value as text, comparable across the two copies of the assembly; null when it cannot be judged.</summary>
    static string Describe(object value)
    {
        int budget = 20000;
        return Describe(value, 0, new HashSet<object>(ReferenceEqualityComparer.Instance), ref budget);
    }

    // A live scene object would lead into the whole scene: the budget gives up on it.
    static string Describe(object value, int depth, HashSet<object> path, ref int budget)
    {
        if (--budget < 0) return null;
        if (value == null) return "null";
        Type t = value.GetType();
        if (t.IsEnum) return t.Name + "." + value + "(" + Convert.ToInt64(value, CultureInfo.InvariantCulture) + ")";
        if (t.IsPrimitive || value is string or decimal or DateTime or DateTimeOffset or TimeSpan or Guid)
            return t.Name + ":" + Convert.ToString(value, CultureInfo.InvariantCulture);
        if (value is Type type) return "type:" + type.FullName;
        if (t == typeof(object)) return "object";
        if (value is Delegate d)
        {
            var parts = new List<string>();
            foreach (Delegate one in d.GetInvocationList())
            {
                string target = one.Target == null || one.Target.GetType().Name == "<>c" ? "" : Describe(one.Target, depth + 1, path, ref budget);
                if (target == null) return null;
                parts.Add(Code(one.Method) + (target.Length > 0 ? "@" + target : ""));
            }
            return "delegate(" + string.Join(",", parts) + ")";
        }
        if (depth > 12 || !path.Add(value)) return null;
        try
        {
            if (value is IEnumerable items)
            {
                var sb = new StringBuilder(t.Name).Append('[');
                foreach (object item in items)
                {
                    string one = Describe(item, depth + 1, path, ref budget);
                    if (one == null) return null;
                    sb.Append(one).Append(';');
                }
                return sb.Append(']').ToString();
            }
            // Structs, lazy values and objects of the game's and the engine's own types: field by field.
            string asm = t.Assembly.GetName().Name;
            if (!t.IsValueType && asm != "Game" && asm != "Engine" && !t.FullName.StartsWith("System.Lazy", StringComparison.Ordinal)) return null;
            var fields = new StringBuilder(t.FullName).Append('{');
            for (Type at = t; at != null && at != typeof(object) && at != typeof(ValueType); at = at.BaseType)
                foreach (FieldInfo f in at.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    string one = Describe(f.GetValue(value), depth + 1, path, ref budget);
                    if (one == null) return null;
                    fields.Append(f.Name).Append('=').Append(one).Append(';');
                }
            return fields.Append('}').ToString();
        }
        finally { path.Remove(value); }
    }
}
