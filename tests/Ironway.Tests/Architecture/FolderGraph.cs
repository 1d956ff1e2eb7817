/*
 * Builds a directed graph of folders from an assembly's metadata and IL, then answers questions
 * about its cycles. Read opens the file and the constructor walks each type definition: AddType,
 * AddToken, ScanIl and Collector gather the types a member names into one shared set, and Add
 * turns that set into edges between folders. The metadata reader works only while Read holds the
 * file open, so the whole graph is built in the constructor. Cycles, TwoWayPairs, Next and
 * Describe then work on the stored strings alone.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Ironway.Tests.Architecture;

/// <summary>
/// Who uses whom among the game's folders, read from the built assembly: every type a type names in
/// its base type, interfaces, fields, method and property signatures, locals and method bodies (the IL's
/// type, method and field tokens) counts as a use. Each type belongs to the folder its namespace names
/// (nested and compiler-made types to the folder of the type that holds them).
/// </summary>
public sealed class FolderGraph
{
    /// <summary>Folder → the folders it uses, each with one example ("A uses B") per pair.</summary>
    public readonly SortedDictionary<string, SortedDictionary<string, string>> Uses = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds folders without any outgoing use too, which have no key in Uses; Cycles takes its
    /// starting points from here, in ordinal order.
    /// </summary>
    public readonly SortedSet<string> Folders = new(StringComparer.Ordinal);
    /// <summary>Every use that crosses folders (from folder, to folder, "A uses B").</summary>
    public readonly HashSet<(string From, string To, string Example)> Examples = new();

    /// <summary>
    /// Usable only during construction, because Read disposes the PEReader behind it on return.
    /// </summary>
    private readonly MetadataReader md;
    private readonly Func<TypeDefinitionHandle, string> folderOfType;
    /// <summary>
    /// May return null for a method; Walk then falls back to the folder of the type.
    /// </summary>
    private readonly Func<MethodDefinitionHandle, TypeDefinitionHandle, string> folderOfMethod;
    /// <summary>
    /// Tells ScanIl how many operand bytes follow each opcode. The key is a signed short, so
    /// two-byte opcodes have negative keys: ceq, 0xFE01, is -511.
    /// </summary>
    private static readonly Dictionary<short, OperandType> Operands = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value, o => o.OperandType);

    /// <summary>The folder a namespace of the game names: "Ironway.Game.Ui.Gameplay" → "ui/gameplay"; null outside the game.</summary>
    public static string FolderOfNamespace(string ns, string root = "Ironway.Game")
    {
        if (ns == root) return "(root)";
        // The added dot keeps a namespace that merely begins with the same letters, such as
        // "Ironway.GameTools", out of the graph.
        if (!ns.StartsWith(root + ".", StringComparison.Ordinal)) return null;
        return ns[(root.Length + 1)..].Replace('.', '/').ToLowerInvariant();
    }

    /// <summary>Reads the graph of an assembly whose folders follow its namespaces (those under <paramref name="root"/>).</summary>
    public static FolderGraph Read(string assemblyPath, string root = "Ironway.Game")
    {
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        var md = pe.GetMetadataReader();
        // A nested type has an empty namespace in metadata, so the namespace is taken from its
        // outermost type; otherwise nested types would fall outside the root and be skipped.
        return new FolderGraph(pe, md, t => FolderOfNamespace(md.GetString(md.GetTypeDefinition(Outermost(md, t)).Namespace), root), null);
    }

    /// <summary>
    /// Reads the graph with a mapping of one's own: a type's folder for its fields, signatures and base
    /// types, and a method's folder for its body (for a class split over several folders).
    /// </summary>
    public static FolderGraph Read(string assemblyPath, Func<MetadataReader, TypeDefinitionHandle, string> typeFolder,
        Func<MetadataReader, MethodDefinitionHandle, string> methodFolder)
    {
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        var md = pe.GetMetadataReader();
        // The type mapping is given the outermost type, but the method mapping gets the method
        // itself, which may sit in a nested type such as a lambda's. A null from it means the
        // type's folder.
        return new FolderGraph(pe, md, t => typeFolder(md, Outermost(md, t)), (m, t) => methodFolder(md, m) ?? typeFolder(md, Outermost(md, t)));
    }

    /// <summary>
    /// Climbs the declaring types until there is none; a top-level type comes back unchanged.
    /// </summary>
    public static TypeDefinitionHandle Outermost(MetadataReader md, TypeDefinitionHandle t)
    {
        while (true)
        {
            var outer = md.GetTypeDefinition(t).GetDeclaringType();
            if (outer.IsNil) return t;
            t = outer;
        }
    }

    private FolderGraph(PEReader pe, MetadataReader md, Func<TypeDefinitionHandle, string> folderOfType,
        Func<MethodDefinitionHandle, TypeDefinitionHandle, string> folderOfMethod)
    {
        this.md = md;
        this.folderOfType = folderOfType;
        this.folderOfMethod = folderOfMethod ?? ((_, t) => folderOfType(t));
        // Comes last because Walk needs the reader and both mappings in place.
        foreach (var th in md.TypeDefinitions) Walk(pe, th);
    }

    private string NameOf(TypeDefinitionHandle t)
    {
        var td = md.GetTypeDefinition(t);
        var outer = td.GetDeclaringType();
        string name = md.GetString(td.Name);
        return outer.IsNil ? name : NameOf(outer) + "." + name;
    }

    /// <summary>
    /// Collects in two rounds: first what the type's own declaration names, credited to the type's
    /// folder, then each method, credited to the method's folder.
    /// </summary>
    private void Walk(PEReader pe, TypeDefinitionHandle th)
    {
        var td = md.GetTypeDefinition(th);
        string own = folderOfType(th);
        // A null folder means the type is outside the graph: it is not walked, and Add drops uses
        // that lead to it.
        if (own == null) return;
        Folders.Add(own);
        string who = NameOf(th);
        var used = new HashSet<TypeDefinitionHandle>();
        // Clearing the set after each flush keeps one member's uses from being credited to the
        // next.
        void Use(string from, string by) { foreach (var u in used) Add(from, u, by); used.Clear(); }

        AddType(td.BaseType, used);
        foreach (var ih in td.GetInterfaceImplementations()) AddType(md.GetInterfaceImplementation(ih).Interface, used);
        foreach (var gp in td.GetGenericParameters())
            foreach (var ch in md.GetGenericParameter(gp).GetConstraints()) AddType(md.GetGenericParameterConstraint(ch).Type, used);
        // Decoding is done for its side effect: the Collector fills the set, and the returned
        // number means nothing.
        foreach (var fh in td.GetFields()) Decode(md.GetFieldDefinition(fh).DecodeSignature(new Collector(this, used), null));
        foreach (var ph in td.GetProperties()) md.GetPropertyDefinition(ph).DecodeSignature(new Collector(this, used), null);
        foreach (var eh in td.GetEvents()) AddType(md.GetEventDefinition(eh).Type, used);
        // Must flush before the methods, whose folder can differ from the type's.
        Use(own, who);

        foreach (var mh in td.GetMethods())
        {
            var m = md.GetMethodDefinition(mh);
            string from = folderOfMethod(mh, th) ?? own;
            // A folder that only the method mapping names would otherwise be missing from Folders.
            Folders.Add(from);
            m.DecodeSignature(new Collector(this, used), null);
            foreach (var gp in m.GetGenericParameters())
                foreach (var ch in md.GetGenericParameter(gp).GetConstraints()) AddType(md.GetGenericParameterConstraint(ch).Type, used);
            // An address of zero means there is no IL to read, as for abstract methods; the
            // signature above still counts.
            if (m.RelativeVirtualAddress != 0)
            {
                var body = pe.GetMethodBody(m.RelativeVirtualAddress);
                if (!body.LocalSignature.IsNil)
                    md.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(new Collector(this, used), null);
                ScanIl(body.GetILReader(), used);
            }
            Use(from, who + "." + md.GetString(m.Name));
        }
    }

    private static void Decode<T>(T _) { }

    private void Add(string from, TypeDefinitionHandle to, string by)
    {
        string target = folderOfType(to);
        // Leaving out uses within a folder means no folder has an edge to itself, and Cycles
        // relies on that to ignore groups of one.
        if (target == null || target == from) return;
        if (!Uses.TryGetValue(from, out var set)) Uses[from] = set = new(StringComparer.Ordinal);
        string example = $"{by} uses {NameOf(Outermost(md, to))}";
        // Keeps the first example found for a pair of folders; Examples below takes each distinct
        // one.
        set.TryAdd(target, example);
        Examples.Add((from, target, example));
    }

    /// <summary>
    /// Steps through the IL one instruction at a time. Each operand must be skipped by its exact
    /// size, or its bytes would be read as opcodes and yield false tokens.
    /// </summary>
    private void ScanIl(BlobReader il, HashSet<TypeDefinitionHandle> used)
    {
        while (il.RemainingBytes > 0)
        {
            short code = il.ReadByte();
            // 0xFE introduces a two-byte opcode; the cast gives the same negative value as the
            // table's key.
            if (code == 0xFE) code = (short)(0xFE00 | il.ReadByte());
            switch (Operands[code])
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: il.Offset += 1; break;
                case OperandType.InlineVar: il.Offset += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: il.Offset += 8; break;
                // A switch holds a count and then that many four-byte targets: with n = 3, twelve
                // more bytes are skipped after the count.
                case OperandType.InlineSwitch: int n = il.ReadInt32(); il.Offset += 4 * n; break;
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                case OperandType.InlineSig:
                    AddToken(MetadataTokens.EntityHandle(il.ReadInt32()), used); break;
                default: il.Offset += 4; break; // brtarget, i, r4, string
            }
        }
    }

    /// <summary>
    /// Resolves a token to the types it involves: for a member, the type that declares it and the
    /// types in its signature.
    /// </summary>
    private void AddToken(EntityHandle h, HashSet<TypeDefinitionHandle> used)
    {
        switch (h.Kind)
        {
            case HandleKind.TypeDefinition:
            case HandleKind.TypeReference:
            case HandleKind.TypeSpecification:
                AddType(h, used); break;
            case HandleKind.MethodDefinition:
                var m = md.GetMethodDefinition((MethodDefinitionHandle)h);
                used.Add(m.GetDeclaringType());
                m.DecodeSignature(new Collector(this, used), null); break;
            case HandleKind.FieldDefinition:
                var f = md.GetFieldDefinition((FieldDefinitionHandle)h);
                used.Add(f.GetDeclaringType());
                f.DecodeSignature(new Collector(this, used), null); break;
            case HandleKind.MemberReference:
                var r = md.GetMemberReference((MemberReferenceHandle)h);
                // The parent of a member on a generic type is a type specification, so a call to
                // List<Base>.Count leads to Base even though List itself is from another assembly.
                AddToken(r.Parent, used);
                if (r.GetKind() == MemberReferenceKind.Method) r.DecodeMethodSignature(new Collector(this, used), null);
                else r.DecodeFieldSignature(new Collector(this, used), null);
                break;
            case HandleKind.MethodSpecification:
                var s = md.GetMethodSpecification((MethodSpecificationHandle)h);
                // A generic call names both the method and its type arguments, so both are
                // followed.
                AddToken(s.Method, used);
                s.DecodeSignature(new Collector(this, used), null); break;
            case HandleKind.StandaloneSignature:
                var sig = md.GetStandaloneSignature((StandaloneSignatureHandle)h);
                if (sig.GetKind() == StandaloneSignatureKind.Method) sig.DecodeMethodSignature(new Collector(this, used), null);
                break;
        }
    }

    /// <summary>
    /// Adds types defined in this assembly and unpacks constructed ones; a reference to another
    /// assembly's type matches neither branch and is ignored.
    /// </summary>
    private void AddType(EntityHandle h, HashSet<TypeDefinitionHandle> used)
    {
        // Interfaces, for example, have no base type.
        if (h.IsNil) return;
        if (h.Kind == HandleKind.TypeDefinition) used.Add((TypeDefinitionHandle)h);
        else if (h.Kind == HandleKind.TypeSpecification)
            md.GetTypeSpecification((TypeSpecificationHandle)h).DecodeSignature(new Collector(this, used), null);
    }

    /// <summary>Every cycle between folders, as the groups of folders that reach each other (largest first).</summary>
    public List<List<string>> Cycles()
    {
        // Tarjan's algorithm for strongly connected components: idx is the order of first visit,
        // low the earliest visit known to be reachable, and on mirrors the stack for quick lookup.
        int index = 0;
        var idx = new Dictionary<string, int>(); var low = new Dictionary<string, int>();
        var stack = new Stack<string>(); var on = new HashSet<string>(); var groups = new List<List<string>>();
        void Visit(string v)
        {
            idx[v] = low[v] = index++; stack.Push(v); on.Add(v);
            foreach (var w in Next(v))
            {
                // A visited folder no longer on the stack belongs to a finished group and cannot
                // lead back here, so it must not lower the value.
                if (!idx.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (on.Contains(w)) low[v] = Math.Min(low[v], idx[w]);
            }
            // A smaller low means v belongs to a group whose first folder is deeper in the stack.
            // In the fixture "bybase" gets 0, "low" 1 and "top" 2; "top" sees "low" and drops to
            // 1, so it waits until "low" pops both.
            if (low[v] != idx[v]) return;
            var g = new List<string>();
            string x;
            do { x = stack.Pop(); on.Remove(x); g.Add(x); } while (x != v);
            if (g.Count > 1) { g.Sort(StringComparer.Ordinal); groups.Add(g); }
        }
        foreach (var f in Folders) if (!idx.ContainsKey(f)) Visit(f);
        return groups.OrderByDescending(g => g.Count).ToList();
    }

    /// <summary>Pairs of folders that use each other.</summary>
    public List<(string, string)> TwoWayPairs() =>
        (from a in Uses from b in a.Value.Keys
         where string.CompareOrdinal(a.Key, b) < 0 && Next(b).Contains(a.Key)
         select (a.Key, b)).ToList();

    /// <summary>
    /// A folder that uses no other has no key in Uses and gives an empty sequence.
    /// </summary>
    public IEnumerable<string> Next(string folder) =>
        Uses.TryGetValue(folder, out var s) ? s.Keys : Enumerable.Empty<string>();

    /// <summary>One shortest way round a group of folders that reach each other, each step with its example.</summary>
    public string Describe(List<string> group)
    {
        // Expects a group from Cycles: without a way back to the first folder, last would stay
        // null and the path could not be rebuilt.
        string start = group[0];
        var back = new Dictionary<string, string>();
        var queue = new Queue<string>(new[] { start });
        string last = null;
        while (queue.Count > 0 && last == null)
        {
            var v = queue.Dequeue();
            foreach (var w in Next(v).Where(group.Contains))
            {
                // The search is breadth first, so the first folder found to use the start closes a
                // shortest way round through it.
                if (w == start) { last = v; break; }
                // Only the first predecessor is kept, which also stops a folder from being queued
                // twice.
                if (back.TryAdd(w, v)) queue.Enqueue(w);
            }
        }
        var path = new List<string> { start };
        // Walks backwards and inserts just after the start, which puts the steps in forward order:
        // for a -> b -> c -> a, the path grows from a, c to a, b, c.
        for (var v = last; v != start; v = back[v]) path.Insert(1, v);
        path.Add(start);
        var lines = new List<string> { $"cycle of {group.Count} folders ({string.Join(", ", group)}): {string.Join(" -> ", path)}" };
        for (int i = 0; i + 1 < path.Count; i++) lines.Add($"  {path[i]} -> {path[i + 1]}: {Uses[path[i]][path[i + 1]]}");
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>Collects the game's own types named in a signature.</summary>
    private sealed class Collector : ISignatureTypeProvider<int, object>
    {
        /// <summary>
        /// The set belongs to the caller and is filled in place; the int each method returns is
        /// only a placeholder.
        /// </summary>
        private readonly FolderGraph g; private readonly HashSet<TypeDefinitionHandle> used;
        public Collector(FolderGraph g, HashSet<TypeDefinitionHandle> used) { this.g = g; this.used = used; }
        public int GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) { used.Add(handle); return 0; }
        public int GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => 0;
        public int GetTypeFromSpecification(MetadataReader reader, object genericContext, TypeSpecificationHandle handle, byte rawTypeKind)
        { g.AddType(handle, used); return 0; }
        public int GetArrayType(int elementType, ArrayShape shape) => 0;
        public int GetByReferenceType(int elementType) => 0;
        public int GetFunctionPointerType(MethodSignature<int> signature) => 0;
        /// <summary>
        /// The decoder has already reported the generic type and its arguments through the methods
        /// above, so nothing is left to add; the same holds for arrays, pointers and modified
        /// types.
        /// </summary>
        public int GetGenericInstantiation(int genericType, ImmutableArray<int> typeArguments) => 0;
        public int GetGenericMethodParameter(object genericContext, int index) => 0;
        public int GetGenericTypeParameter(object genericContext, int index) => 0;
        public int GetModifiedType(int modifier, int unmodifiedType, bool isRequired) => 0;
        public int GetPinnedType(int elementType) => 0;
        public int GetPointerType(int elementType) => 0;
        public int GetPrimitiveType(PrimitiveTypeCode typeCode) => 0;
        public int GetSZArrayType(int elementType) => 0;
    }
}
