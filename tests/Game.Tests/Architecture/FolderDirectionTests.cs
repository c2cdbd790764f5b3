using Game.Boot;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Game.Tests.Architecture;

/// <summary>
/// Each top folder of the game is one namespace, and a folder may use only the folders below it.
/// The order is written once here (and drawn in docs/ENGINE.md); the boot at the top wires the rest
/// together, and a higher folder reaches down only through hooks it fills in.
/// </summary>
public class FolderDirectionTests
{
    // Lowest first. A namespace may use its own types and those of any namespace before it.
    static readonly string[] Layers =
    {
        "Game.Model",        // saved model types: everything may use them
        "Game.Shell",        // clocks, schedulers, bus, helpers, files
        "Game.Config",       // tables and constants
        "Game.Data",         // records, store, sync
        "Game.Update",       // remote table update
        "Game.Art",
        "Game.Audio",
        "Game.UI",           // layers, dialogs, motion, widgets
        "Game.Ads",          // adverts and analytics
        "Game.Economy",      // wallet grants, energy, level, store, heads-up bar
        "Game.Board",
        "Game.Orders",
        "Game.Restoration",
        "Game.Tutorial",
        "Game.Boot",         // composition root
    };

    static int rank(string ns)
    {
        for (int i = Layers.Length - 1; i >= 0; i--)
            if (ns == Layers[i] || ns.StartsWith(Layers[i] + ".", StringComparison.Ordinal)) return i;
        return -1;
    }

    [Fact]
    public void Every_game_type_lives_in_a_known_folder_namespace()
    {
        var module = ModuleDefinition.ReadModule(typeof(GameMain).Assembly.Location);
        var strays = module.Types
            .Where(t => t.Name != "<Module>" && !t.Name.StartsWith('<') && rank(t.Namespace) < 0)
            .Select(t => t.FullName).ToList();
        Assert.Empty(strays);
    }

    [Fact]
    public void No_type_uses_a_type_of_a_higher_folder()
    {
        var module = ModuleDefinition.ReadModule(typeof(GameMain).Assembly.Location);
        var faults = new SortedSet<string>();
        foreach (var type in allTypes(module))
        {
            int own = rank(topNamespace(type));
            if (own < 0) continue;
            foreach (var used in usedTypes(type))
            {
                if (used.Scope is not ModuleDefinition && used.Module != module) continue;
                int theirs = rank(topNamespace(used));
                if (theirs > own) faults.Add(type.FullName + " -> " + used.FullName);
            }
        }
        Assert.True(faults.Count == 0, "types that reach up:\n" + string.Join("\n", faults));
    }

    static string topNamespace(TypeReference t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t.Namespace;
    }

    static IEnumerable<TypeDefinition> allTypes(ModuleDefinition m)
    {
        var stack = new Stack<TypeDefinition>(m.Types);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t;
            foreach (var n in t.NestedTypes) stack.Push(n);
        }
    }

    static IEnumerable<TypeReference> usedTypes(TypeDefinition t)
    {
        var found = new List<TypeReference>();
        void add(TypeReference r)
        {
            if (r == null) return;
            switch (r)
            {
                case GenericInstanceType g:
                    add(g.ElementType);
                    foreach (var a in g.GenericArguments) add(a);
                    return;
                case TypeSpecification s:
                    add(s.ElementType);
                    return;
                case GenericParameter:
                    return;
            }
            found.Add(r);
        }
        void addAttrs(ICustomAttributeProvider p)
        {
            foreach (var a in p.CustomAttributes) add(a.AttributeType);
        }

        add(t.BaseType);
        foreach (var i in t.Interfaces) add(i.InterfaceType);
        addAttrs(t);
        foreach (var f in t.Fields) { add(f.FieldType); addAttrs(f); }
        foreach (var p in t.Properties) add(p.PropertyType);
        foreach (var e in t.Events) add(e.EventType);
        foreach (var m in t.Methods)
        {
            add(m.ReturnType);
            addAttrs(m);
            foreach (var p in m.Parameters) add(p.ParameterType);
            if (!m.HasBody) continue;
            foreach (var v in m.Body.Variables) add(v.VariableType);
            foreach (var ins in m.Body.Instructions)
            {
                switch (ins.Operand)
                {
                    case TypeReference tr: add(tr); break;
                    case MethodReference mr:
                        add(mr.DeclaringType);
                        add(mr.ReturnType);
                        foreach (var p in mr.Parameters) add(p.ParameterType);
                        if (mr is GenericInstanceMethod gm) foreach (var a in gm.GenericArguments) add(a);
                        break;
                    case FieldReference fr: add(fr.DeclaringType); add(fr.FieldType); break;
                }
            }
        }
        return found;
    }
}
