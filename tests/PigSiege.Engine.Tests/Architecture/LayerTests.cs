/*
 * Checks the engine's layering by reflection over its compiled assembly. The layer of a type is
 * the namespace part after "PigSiege.Engine.", and Below says which other layers it may use. For
 * each type, References gathers the types in its declarations and, through BodyReferences, those
 * its IL instructions name; a reference to a layer that is not allowed is collected and reported.
 * A second test keeps the first honest: namespaces must map to known layers, and the scan must
 * really find references.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace PigSiege.Engine.Tests.Architecture;

/// <summary>
/// The engine's layers hold: a type refers (in its signatures or in its code) only to types of its own
/// layer or of the layers below it. Core is at the bottom; Hosting, where the hosts compose a game, at the top.
/// </summary>
public class LayerTests
{
    private const string Hosting = "Hosting";

    /// <summary>
    /// The lists are not transitive: Services may use UI, and UI may use Rendering, yet Services
    /// may not use Rendering unless it is listed. A new layer needs its own entry here, since the
    /// reference test indexes this table by layer name. Hosting has none because it is skipped as a
    /// source.
    /// </summary>
    private static readonly Dictionary<string, string[]> Below = new()
    {
        ["Core"] = [],
        ["Input"] = ["Core"],
        ["Audio"] = ["Core"],
        ["Paths"] = ["Core"],
        ["Physics"] = ["Core"],
        ["Preferences"] = ["Core"],
        ["Rendering"] = ["Core"],
        ["UI"] = ["Core", "Input", "Rendering"],
        ["Services"] = ["Core", "Preferences", "UI"],
        ["Agents"] = ["Core", "Paths", "Physics"],
    };

    [Fact]
    public void Every_engine_type_refers_only_to_its_own_layer_and_the_layers_below()
    {
        var engine = typeof(PigSiege.Engine.Core.Game).Assembly;
        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in engine.GetTypes())
        {
            string? from = LayerOf(type);
            // Hosting may use everything, but is still checked as a target: no list in Below names
            // it, so a lower layer that refers to it is reported.
            if (from is null || from == Hosting) continue;
            foreach (var used in References(type))
            {
                // A List of an engine type belongs to the runtime's assembly and is skipped here;
                // its argument is a separate entry in the set and is still checked.
                if (used.Assembly != engine) continue;
                string? to = LayerOf(used);
                if (to is null || to == from || Below[from].Contains(to)) continue;
                // GetTypes also returns nested types, among them the closures and state machines
                // of lambdas and async methods. Naming the outermost type points to code someone
                // wrote, and the set folds repeats into one line.
                wrong.Add($"{from} -> {to}: {Outer(type).FullName} uses {Outer(used).FullName}");
            }
        }
        Assert.True(wrong.Count == 0, "wrong-way references:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void Every_engine_namespace_is_a_known_layer()
    {
        // The filter has no trailing dot, so a type directly in "PigSiege.Engine" gets a null
        // layer and counts as unknown instead of slipping past both tests.
        var unknown = typeof(PigSiege.Engine.Core.Game).Assembly.GetTypes()
            .Select(t => t.Namespace).Where(n => n is not null && n.StartsWith("PigSiege.Engine", StringComparison.Ordinal))
            .Select(n => LayerOf(n!)).Where(l => l is null || (l != Hosting && !Below.ContainsKey(l))).Distinct().ToList();
        Assert.Empty(unknown);
        // A scan that found nothing would let the layering test pass without checking anything.
        Assert.True(References(typeof(PigSiege.Engine.Core.Game)).Count > 10, "the scan finds the game's own references");
    }

    private static Type Outer(Type t)
    {
        while (t.DeclaringType is not null) t = t.DeclaringType;
        return t;
    }

    private static string? LayerOf(Type t) => t.Namespace is { } ns ? LayerOf(ns) : null;

    private static string? LayerOf(string ns)
    {
        const string prefix = "PigSiege.Engine.";
        if (!ns.StartsWith(prefix, StringComparison.Ordinal)) return null;
        // "PigSiege.Engine.UI.Widgets" gives "UI"; with no further dot, "PigSiege.Engine.Core"
        // gives "Core".
        int dot = ns.IndexOf('.', prefix.Length);
        return dot < 0 ? ns[prefix.Length..] : ns[prefix.Length..dot];
    }

    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them, so a wrong reference
    /// is blamed on its source.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Every type a type names: base, interfaces, fields, signatures and the tokens of its method bodies.</summary>
    private static HashSet<Type> References(Type type)
    {
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            if (t is null) return;
            while (t.HasElementType) t = t.GetElementType()!;
            // Arrays, by-refs and pointers are already stripped to their element type. Stopping at
            // a type already found also ends the recursion for types that name themselves in their
            // generic arguments.
            if (t.IsGenericParameter || !found.Add(t)) return;
            if (t.IsGenericType) foreach (var a in t.GetGenericArguments()) Add(a);
        }
        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        foreach (var f in type.GetFields(All)) Add(f.FieldType);
        foreach (var p in type.GetProperties(All)) Add(p.PropertyType);
        foreach (var e in type.GetEvents(All)) Add(e.EventHandlerType);
        // Static constructors are included, so the code of static field initialisers is scanned
        // too.
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            foreach (var t in BodyReferences(m)) Add(t);
        }
        return found;
    }

    /// <summary>
    /// Keyed by the signed 16-bit value, as BodyReferences computes it: the bytes FE 01 (ceq) form
    /// 0xFE01, which is -511 as a short.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    private static IEnumerable<Type> BodyReferences(MethodBase method)
    {
        // Abstract and interface methods have no body.
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null) yield break;
        // Tokens inside generic code may stand for type parameters, which resolve only with the
        // arguments of the enclosing type and method.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            // The operand size must be exact: one wrong step and operand bytes would be read as
            // opcodes from there on. A switch holds a 4-byte count and 4 bytes per target, so
            // three targets take 16 bytes. The default covers tokens, long branches, 32-bit
            // integers and floats.
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineType or OperandType.InlineTok or OperandType.InlineMethod or OperandType.InlineField)
            {
                MemberInfo? member = null;
                // A token that cannot be resolved adds no type, and the walk goes on behind it.
                try { member = method.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                catch (ArgumentException) { }
                switch (member)
                {
                    case Type t: yield return t; break;
                    case FieldInfo f: yield return f.DeclaringType!; yield return f.FieldType; break;
                    case MethodBase m:
                        yield return m.DeclaringType!;
                        if (m is MethodInfo mi) yield return mi.ReturnType;
                        foreach (var p in m.GetParameters()) yield return p.ParameterType;
                        // A type argument need not show up in the parameters or return type, so it
                        // is yielded on its own.
                        if (m.IsGenericMethod) foreach (var a in m.GetGenericArguments()) yield return a;
                        break;
                }
            }
            i += size;
        }
    }
}
