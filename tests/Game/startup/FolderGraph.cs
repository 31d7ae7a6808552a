/*
 * Builds a graph of which game folders refer to which others, from compiled assemblies by
 * reflection and by reading method bodies. Build walks each type, asks Referenced for the types it
 * names, turns both sides into folders with FolderOf and records an edge where they differ.
 * Referenced gathers types from signatures and members, and BodyReferences adds those named inside
 * the IL. Cycles takes the finished edges and returns the groups of folders that can reach one
 * another. No state is kept between calls apart from two lookup tables.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace CropSlide.Tests.Startup;

/// <summary>
/// Which folders of the game name which others, read off the compiled assemblies: every type a type's signatures,
/// fields, base types and method bodies refer to, by the namespace (its folder) of each side.
/// </summary>
internal static class FolderGraph
{
    // The records keep the namespaces their storage keys need; they count as the folders they live in.
    private static readonly Dictionary<string, string> RecordFolders = new(StringComparer.Ordinal)
    {
        ["Reward"] = "economy.reward", ["CH"] = "game.reward", ["XREDEEM"] = "redeem", ["Ad.Bean"] = "sdk.ads",
        ["Presenter"] = "side",
    };

    /// <summary>
    /// Indexes the opcodes by their numeric value, which BodyReferences needs to learn each
    /// operand's length. Two-byte opcodes begin with 0xFE and are negative as a short: ceq is
    /// 0xFE01, stored as -511.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The folder of a game type ("runtime.core", "game.play"), or null for a type outside the game.</summary>
    public static string? FolderOf(Type? t)
    {
        while (t is { IsNested: true }) t = t.DeclaringType;
        // The loop above climbs from nested types, including closures and iterator classes, to the
        // outermost type, so their references count for the folder of the class that holds them.
        if (t == null || t.Namespace == null) return null;
        // Looked up before the assembly test below, because these namespaces lack the CropSlide
        // prefix and would otherwise be dropped.
        if (RecordFolders.TryGetValue(t.Namespace, out var record)) return record;
        if (!t.Namespace.StartsWith("CropSlide.", StringComparison.Ordinal) || t.Assembly.GetName().Name?.StartsWith("CropSlide.Game", StringComparison.Ordinal) != true)
            return null;
        // "CropSlide.Runtime.Core" becomes "runtime.core". Engine types never get here: their
        // assembly name does not begin with CropSlide.Game.
        return t.Namespace["CropSlide.".Length..].ToLowerInvariant();
    }

    /// <summary>The top folder of a folder ("runtime.core" → "runtime"): the subsystems of the game's layout.</summary>
    public static string TopFolder(string folder) => folder.Split('.')[0];

    /// <summary>Folder → folders it names, with one example type pair per edge; <paramref name="fold"/> maps each folder first.</summary>
    public static Dictionary<string, Dictionary<string, string>> Build(IEnumerable<Assembly> assemblies, Func<string, string>? fold = null)
    {
        var edges = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var asm in assemblies)
        foreach (var type in asm.GetTypes())
        {
            var from = FolderOf(type);
            if (from == null) continue;
            // Folding comes before the comparison of both sides, so with TopFolder a reference
            // from runtime.core to runtime.events becomes runtime to runtime and is skipped.
            if (fold != null) from = fold(from);
            foreach (var used in Referenced(type))
            {
                var to = FolderOf(used);
                if (to == null) continue;
                if (fold != null) to = fold(to);
                if (to == from) continue;
                // A folder becomes a key only once it has an outgoing edge. One that is merely
                // referred to appears just as a target, which is why readers of the result use
                // TryGetValue.
                if (!edges.TryGetValue(from, out var targets)) edges[from] = targets = new(StringComparer.Ordinal);
                // TryAdd keeps the first pair found as the example, so repeated references to the
                // same folder are harmless.
                targets.TryAdd(to, $"{type.FullName} → {used.FullName}");
            }
        }
        return edges;
    }

    /// <summary>The groups of folders that reach each other (strongly connected, two or more).</summary>
    public static List<List<string>> Cycles(Dictionary<string, Dictionary<string, string>> edges)
    {
        // Tarjan's algorithm: index holds the order of first visits, low the smallest index known
        // to be reachable through nodes still on the stack. For a→b, b→a and b→c, a gets 0 and b
        // gets 1, and the way back lowers low[b] to 0. c closes alone and is dropped; a then
        // closes the group a, b.
        var index = new Dictionary<string, int>(); var low = new Dictionary<string, int>();
        var stack = new Stack<string>(); var onStack = new HashSet<string>(); var result = new List<List<string>>();
        var next = 0;
        void Visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v); onStack.Add(v);
            foreach (var w in edges.TryGetValue(v, out var t) ? t.Keys : Enumerable.Empty<string>())
            {
                // An unvisited target is explored first and passes its low value up. A visited
                // target counts only while on the stack; once off it, its group is closed and
                // cannot include v.
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            // Equality means v reaches nothing older, so v and what lies above it on the stack
            // form one complete group.
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); group.Add(x); } while (x != v);
            // A single folder is no cycle, and Build records no edge from a folder to itself.
            // Sorting makes the report independent of visiting order.
            if (group.Count > 1) result.Add(group.OrderBy(g => g, StringComparer.Ordinal).ToList());
        }
        foreach (var v in edges.Keys.ToList()) if (!index.ContainsKey(v)) Visit(v);
        return result;
    }

    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them; otherwise a subclass
    /// would be charged with references made in its base class's folder.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Yields the same type as often as it is named; Build absorbs the repeats. Constructors are
    /// joined to the methods as MethodBase because they have parameters and bodies but no return
    /// type.
    /// </summary>
    private static IEnumerable<Type> Referenced(Type type)
    {
        if (type.BaseType != null) yield return type.BaseType;
        foreach (var i in type.GetInterfaces()) yield return i;
        foreach (var f in type.GetFields(All)) foreach (var t in Expand(f.FieldType)) yield return t;
        foreach (var p in type.GetProperties(All)) foreach (var t in Expand(p.PropertyType)) yield return t;
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m is MethodInfo mi) foreach (var t in Expand(mi.ReturnType)) yield return t;
            foreach (var p in m.GetParameters()) foreach (var t in Expand(p.ParameterType)) yield return t;
            foreach (var t in BodyReferences(m)) yield return t;
        }
    }

    /// <summary>
    /// Unwraps arrays, by-reference and pointer types to their element and opens generic arguments
    /// at any depth: Dictionary&lt;string, Foo[]&gt; yields the dictionary type, string and Foo.
    /// </summary>
    private static IEnumerable<Type> Expand(Type t)
    {
        if (t.HasElementType) { foreach (var e in Expand(t.GetElementType()!)) yield return e; yield break; }
        yield return t;
        if (t.IsGenericType) foreach (var a in t.GetGenericArguments()) foreach (var e in Expand(a)) yield return e;
    }

    // Walks the method's IL and resolves every type, field and method token to the types it names.
    private static IEnumerable<Type> BodyReferences(MethodBase m)
    {
        // Fetched into a variable first because C# allows no yield inside a try block that has a
        // catch. A method without a body, such as an abstract one, leaves null and ends the walk.
        byte[]? il;
        try { il = m.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or BadImageFormatException) { il = null; }
        if (il == null) yield break;
        var module = m.Module;
        // A token inside generic code may mention the type parameters of its class or method, and
        // ResolveMember needs these arguments to make sense of it.
        var typeArgs = m.DeclaringType?.IsGenericType == true ? m.DeclaringType.GetGenericArguments() : null;
        var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        var at = 0;
        while (at < il.Length)
        {
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            // With an unknown opcode the operand's length is unknown too, so the next instruction
            // cannot be located and the walk stops.
            if (!OpCodesByValue.TryGetValue(unchecked((short)value), out var op)) yield break;
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget: case OperandType.ShortInlineI: case OperandType.ShortInlineVar: at += 1; break;
                case OperandType.InlineVar: at += 2; break;
                case OperandType.InlineI8: case OperandType.InlineR: at += 8; break;
                // A switch stores a count and then one four-byte target per case: three cases take
                // 4 + 4 * 3 = 16 bytes.
                case OperandType.InlineSwitch: at += 4 + 4 * BitConverter.ToInt32(il, at); break;
                case OperandType.InlineField: case OperandType.InlineMethod: case OperandType.InlineType: case OperandType.InlineTok:
                {
                    var token = BitConverter.ToInt32(il, at);
                    at += 4;
                    // A token that fails to resolve leaves member null, so nothing is yielded for
                    // it and the walk goes on with the next instruction.
                    MemberInfo? member = null;
                    try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException) { }
                    // A type token names the type itself; a field or method token names its
                    // declaring type and, below, also the field's type or the method's return
                    // type.
                    if (member is Type t) foreach (var e in Expand(t)) yield return e;
                    else if (member?.DeclaringType is { } d) foreach (var e in Expand(d)) yield return e;
                    if (member is MethodInfo mi) foreach (var e in Expand(mi.ReturnType)) yield return e;
                    if (member is FieldInfo fi) foreach (var e in Expand(fi.FieldType)) yield return e;
                    break;
                }
                // The remaining operand kinds, such as long branches, int constants, strings and
                // short floats, are four bytes long.
                default: at += 4; break;
            }
        }
    }
}
