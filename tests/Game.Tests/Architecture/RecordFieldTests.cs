using Game.Boot;
using Game.Data;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Game.Tests.Architecture;

/// <summary>
/// A stored record field ([RecordValue] <c>day</c>) and its saving property (<c>Day</c>) differ only by
/// case, and writing the field skips the save. So the fields are not public, and only the record's
/// constructor (with the lambdas it hands its lists), <c>InitData</c> and the field's own property
/// setter may write one.
/// </summary>
public class RecordFieldTests
{
    [Fact]
    public void Stored_record_fields_are_written_only_by_the_constructor_InitData_and_their_own_setter()
    {
        var module = ModuleDefinition.ReadModule(typeof(GameMain).Assembly.Location);
        var faults = Faults(module, _ => true);
        Assert.True(faults.Count == 0, "stored record fields written or exposed outside their record:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void The_check_finds_a_public_field_a_stray_write_and_a_write_through_another_setter()
    {
        var module = ModuleDefinition.ReadModule(typeof(RecordFieldTests).Assembly.Location);
        var faults = Faults(module, t => t.Name is nameof(BadRecord) or nameof(GoodRecord));
        Assert.Equal(new[]
        {
            "BadRecord.AddDay writes day",
            "BadRecord.Poke writes level",
            "BadRecord.exposed is public",
            "BadRecord.set_Level writes day",
            "RecordFieldTests.Cheat writes exposed",
        }, faults);
    }

    /// <summary>Every fault in <paramref name="module"/> about a [RecordValue] field of a type <paramref name="owner"/> accepts.</summary>
    static List<string> Faults(ModuleDefinition module, Func<TypeDefinition, bool> owner)
    {
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        var types = AllTypes(module).ToList();
        foreach (var t in types.Where(owner))
            foreach (var f in t.Fields.Where(IsStored))
                if (f.IsPublic || f.IsAssembly || f.IsFamilyOrAssembly) faults.Add(t.Name + "." + f.Name + " is public");

        foreach (var t in types)
            foreach (var m in t.Methods.Where(m => m.HasBody))
                foreach (var ins in m.Body.Instructions)
                {
                    if (ins.OpCode.Code is not (Code.Stfld or Code.Ldflda)) continue;
                    if (ins.Operand is not FieldReference fr) continue;
                    var field = fr.Resolve();
                    if (field == null || !IsStored(field) || !owner(field.DeclaringType) || MayWrite(m, field)) continue;
                    faults.Add(Outer(m.DeclaringType).Name + "." + m.Name + " writes " + field.Name);
                }
        return faults.ToList();
    }

    static bool IsStored(FieldDefinition f) => f.CustomAttributes.Any(a => a.AttributeType.FullName == typeof(RecordValueAttribute).FullName);

    static bool MayWrite(MethodDefinition m, FieldDefinition field)
    {
        TypeDefinition record = field.DeclaringType;
        if (Outer(m.DeclaringType) != record) return false;
        // The constructor hands its record lists lambdas that set the field; the list saves after them.
        if (m.IsConstructor || m.Name.StartsWith("<.ctor>", StringComparison.Ordinal)) return true;
        if (m.Name == nameof(RecordBase.InitData) || m.Name.StartsWith("<InitData>", StringComparison.Ordinal)) return true;
        return m.IsSetter && m.DeclaringType == record
            && record.Properties.Any(p => p.SetMethod == m && string.Equals(p.Name, field.Name, StringComparison.OrdinalIgnoreCase));
    }

    static TypeDefinition Outer(TypeDefinition t)
    {
        while (t.IsNested && t.Name.StartsWith('<')) t = t.DeclaringType;
        return t;
    }

    static IEnumerable<TypeDefinition> AllTypes(ModuleDefinition m)
    {
        var stack = new Stack<TypeDefinition>(m.Types);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t;
            foreach (var n in t.NestedTypes) stack.Push(n);
        }
    }

    // Fixtures for the check itself: what it must pass and what it must report.

    public class GoodRecord : RecordBase
    {
        [RecordValue(RecordStoreType.Save, RecordPutType.Remote)] protected int day;
        [RecordValue(RecordStoreType.Save, RecordPutType.Remote)] protected List<int> marks = new();
        public readonly RecordList<int> Marks = new();

        public GoodRecord()
        {
            Marks.Init(() => marks, v => marks = v, () => Save(nameof(marks), marks));
            InitData();
        }

        public override void InitData() => day = 0;
        public int Day { get => day; set { day = value; Save(nameof(day), value); } }
    }

    public class BadRecord : GoodRecord
    {
        [RecordValue(RecordStoreType.Save, RecordPutType.Remote)] public int exposed;
        [RecordValue(RecordStoreType.Save, RecordPutType.Remote)] protected int level;
        public int Level { get => level; set { level = value; day = value; } }
        public void AddDay() => day++;
        internal void Poke(int v) => level = v; // its own field, but not its own setter
        internal void Touch() => ((GoodRecord)this).Day = 1; // through the property: fine
    }

    static void Cheat(BadRecord r) => r.exposed = 1;
}
