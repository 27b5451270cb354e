/*
 * Builds a graph of which game folder uses which, by reflection over an assembly. Read takes each
 * type, asks UsedTypes for the types it names, and reduces both ends to folders through FolderOf.
 * UsedTypes covers declarations first and then method bodies, for which MembersNamed steps through
 * the IL and resolves the tokens it meets. MutualPairs works on the finished graph. The only
 * shared state is the opcode table, filled once and then only read.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Shellstack.Game.Tests.Architecture;

/// <summary>Which game folders each game folder uses, read from the compiled types: signatures,
/// locals and every type, field and method a method body names.</summary>
public static class FolderDependencies
{
    /// <summary>
    /// The closing dot matters: types directly in Shellstack.Game belong to no folder.
    /// </summary>
    private const string GamePrefix = "Shellstack.Game.";

    private static readonly Dictionary<short, OpCode> OpCodeTable = BuildOpCodeTable();

    /// <summary>The folder of a game type ("Flow" for Shellstack.Game.Flow.GameManager), or null outside the game.</summary>
    public static string? FolderOf(Type type)
    {
        while (type.IsNested) type = type.DeclaringType!;
        var ns = type.Namespace;
        // Types in the global namespace have a null namespace.
        if (ns is null || !ns.StartsWith(GamePrefix, StringComparison.Ordinal)) return null;
        var rest = ns[GamePrefix.Length..];
        // Only the first segment counts: Shellstack.Game.Player.Cameras gives "Player", while
        // Shellstack.Game.Flow has no further dot and gives "Flow".
        var dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    /// <summary>For every folder, the other folders it uses, each with up to six example uses ("From>Used").</summary>
    public static SortedDictionary<string, SortedDictionary<string, string>> Read(Assembly game)
    {
        var graph = new SortedDictionary<string, SortedDictionary<string, string>>(StringComparer.Ordinal);
        // GetTypes returns nested types as well, so code in lambdas and iterators is read too and
        // counts for the folder of the outermost type.
        foreach (var type in game.GetTypes())
        {
            var from = FolderOf(type);
            if (from is null) continue;
            // The entry is made before any use is found, so a folder that uses nothing is still a
            // key and callers can tell it from one that does not exist.
            if (!graph.TryGetValue(from, out var uses)) graph[from] = uses = new SortedDictionary<string, string>(StringComparer.Ordinal);
            foreach (var used in UsedTypes(type))
            {
                var to = FolderOf(used);
                if (to is null || to == from) continue;
                var use = $"{Outer(type).Name}>{Outer(used).Name}";
                // Examples are joined by spaces and type names contain none, so five spaces mean
                // six examples and nothing more is added.
                if (!uses.TryGetValue(to, out var prev)) uses[to] = use;
                else if (!prev.Contains(use) && prev.Count(c => c == ' ') < 5) uses[to] = prev + " " + use;
            }
        }
        return graph;
    }

    /// <summary>Folder pairs that use each other, as "A <-> B" with A before B.</summary>
    public static List<string> MutualPairs(SortedDictionary<string, SortedDictionary<string, string>> graph)
    {
        var pairs = new List<string>();
        foreach (var (a, uses) in graph)
        foreach (var b in uses.Keys)
        {
            // Each mutual pair is met from both ends. Ordinal order keeps one of them: Flow and
            // Stack are listed when a is Flow and skipped when a is Stack.
            if (string.CompareOrdinal(a, b) < 0 && graph.TryGetValue(b, out var back) && back.ContainsKey(a))
                pairs.Add($"{a} <-> {b}");
        }
        return pairs;
    }

    private static Type Outer(Type type)
    {
        while (type.IsNested) type = type.DeclaringType!;
        return type;
    }

    private static IEnumerable<Type> UsedTypes(Type type)
    {
        // DeclaredOnly leaves inherited members to the type that declares them, so their uses
        // count for that type's folder.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            // Stopping at a type already found also ends the recursion for constraints that refer
            // back to themselves, such as T : IComparable<T>.
            if (t is null || !found.Add(t)) return;
            // Unwraps arrays, references and pointers one layer at a time: List<Foo>[] adds
            // List<Foo>, which in turn adds Foo.
            if (t.HasElementType) Add(t.GetElementType());
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
                foreach (var arg in t.GetGenericArguments()) Add(arg);
            if (t.IsGenericParameter)
                foreach (var c in t.GetGenericParameterConstraints()) Add(c);
        }
        // Serves both the methods a type declares and those its bodies call, so a call also counts
        // the callee's parameter and return types as used.
        void AddMethod(MethodBase m)
        {
            Add(m.DeclaringType);
            if (m is MethodInfo mi) Add(mi.ReturnType);
            foreach (var p in m.GetParameters()) Add(p.ParameterType);
            if (m.IsGenericMethod && m is MethodInfo g)
                foreach (var arg in g.GetGenericArguments()) Add(arg);
        }

        Add(type.BaseType);
        foreach (var i in type.GetInterfaces()) Add(i);
        if (type.IsGenericTypeDefinition)
            foreach (var arg in type.GetGenericArguments()) Add(arg);
        foreach (var a in type.GetCustomAttributesData()) Add(a.AttributeType);
        foreach (var f in type.GetFields(all)) Add(f.FieldType);
        foreach (var p in type.GetProperties(all)) Add(p.PropertyType);
        foreach (var e in type.GetEvents(all)) Add(e.EventHandlerType);
        var bodies = new List<MethodBase>();
        // Property and event accessors are among these methods, so their bodies are read as well.
        bodies.AddRange(type.GetMethods(all));
        bodies.AddRange(type.GetConstructors(all));
        foreach (var m in bodies)
        {
            AddMethod(m);
            var body = m.GetMethodBody();
            // Abstract and extern methods have no IL body.
            if (body is null) continue;
            // Locals are kept beside the IL and not in it, so the token walk below would not see
            // their types.
            foreach (var local in body.LocalVariables) Add(local.LocalType);
            foreach (var member in MembersNamed(m, body.GetILAsByteArray()!))
            {
                switch (member)
                {
                    case Type t: Add(t); break;
                    case FieldInfo f: Add(f.DeclaringType); Add(f.FieldType); break;
                    case MethodBase mb: AddMethod(mb); break;
                }
            }
        }
        return found;
    }

    /// <summary>
    /// Yields the types, fields and methods named by tokens in the IL. Each operand must be skipped
    /// by its exact length, or its bytes would be read as the next opcode.
    /// </summary>
    private static IEnumerable<MemberInfo> MembersNamed(MethodBase method, byte[] il)
    {
        var module = method.Module;
        // Tokens inside generic code may refer to type parameters, which resolve only with these
        // arguments at hand.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var pos = 0;
        while (pos < il.Length)
        {
            short value = il[pos++];
            // 0xFE introduces a two-byte opcode. The cast makes the key negative, as OpCode.Value
            // has it: FE 01 becomes -511.
            if (value == 0xFE) value = (short)(0xFE00 | il[pos++]);
            var op = OpCodeTable[value];
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: pos += 1; break;
                case OperandType.InlineVar: pos += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: pos += 8; break;
                case OperandType.InlineSwitch:
                    // A switch holds a count and then that many four-byte targets, so three
                    // targets take 4 + 12 = 16 bytes.
                    var count = BitConverter.ToInt32(il, pos);
                    pos += 4 + 4 * count;
                    break;
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    var token = BitConverter.ToInt32(il, pos);
                    pos += 4;
                    MemberInfo? member = null;
                    // A token that cannot be resolved is passed over; pos already stands behind
                    // it, so the walk goes on. The yield comes after the block because C# forbids
                    // it inside a try with a catch.
                    try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (ArgumentException) { }
                    if (member is not null) yield return member;
                    break;
                // The remaining kinds, such as long branches, strings, 32-bit integers and single
                // floats, take four bytes.
                default: pos += 4; break;
            }
        }
    }

    private static Dictionary<short, OpCode> BuildOpCodeTable()
    {
        var table = new Dictionary<short, OpCode>();
        // OpCodes exposes each instruction as a public static field, so the table needs no list of
        // its own.
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is OpCode op) table[op.Value] = op;
        }
        return table;
    }
}
