namespace Ironway.Engine;

/// <summary>
/// Grows the .NET runtime's cast cache to its full size once per process, before any frame runs.
/// <para>
/// The runtime remembers the answers of type checks it cannot settle inline (a shared generic
/// <c>is T</c>, an array's element type) in one table of 24-byte entries. It starts small and,
/// whenever the eight slots an answer may go in are all taken, replaces itself with one twice the
/// size, up to 4,096 entries; it allocates that new table on whichever thread made the check.
/// Which slots answers hash to depends on where the types were loaded, so in some runs the table
/// fills a slot group in play and a frame allocates 49,200 B (1,024 to 2,048 entries) or 98,352 B
/// (2,048 to 4,096), in a different component each time. At its full size the table only replaces
/// old answers, and allocates nothing.
/// </para>
/// <para>
/// The warm-up checks arrays of the engine's own types against other array types until the table
/// reaches its full size (about 190 KB in all and a few milliseconds, once).
/// </para>
/// </summary>
public static class CastCacheWarmUp
{
    /// <summary>The most answers the table holds.</summary>
    public const int FullEntries = 4096;

    /// <summary>Bytes of the table at its full size: 4,097 entries of 24 bytes (one holds its own data) and the array's header.</summary>
    public const long FullTableBytes = (FullEntries + 1) * 24 + 24;

    /// <summary>The answers the runtime's table has room for now, or -1 where this runtime does not show it (for tests and benches: it reads a private field).</summary>
    public static int TableEntries => Table.Field?.GetValue(null) is int[] t ? t.Length * sizeof(int) / 24 - 1 : -1;

    // the runtime keeps the table in a private field of its cast helpers (an array of ints); looked up only when asked
    // for, since a first use of reflection costs a game's start some milliseconds
    private static class Table
    {
        public static readonly System.Reflection.FieldInfo Field = typeof(object).Assembly
            .GetType("System.Runtime.CompilerServices.CastHelpers")?
            .GetField("s_table", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static);
    }

    /// <summary>The bytes the warm-up allocated for the tables it made, on the thread that ran it (0 when it could not tell).</summary>
    public static long TableBytes => Done.TableBytes;

    /// <summary>Whether the warm-up saw the table reach its full size (not when it was full already).</summary>
    public static bool ReachedFullSize => Done.Full;

    /// <summary>Runs the warm-up the first time it is asked for in the process.</summary>
    public static void Ensure() => _ = Done.Full;

    private static class Done
    {
        public static readonly bool Full;
        public static readonly long TableBytes;

        static Done()
        {
            try { Full = Grow(out TableBytes); }
            catch (Exception e) when (e is NotSupportedException or TypeLoadException or ArgumentException) { }
        }
    }

    // element types whose arrays (and arrays of those, four deep) make the pairs: made without a search of any assembly
    private static readonly Type[] Elements =
    {
        typeof(int), typeof(long), typeof(short), typeof(byte), typeof(sbyte), typeof(ushort), typeof(uint), typeof(ulong),
        typeof(float), typeof(double), typeof(decimal), typeof(char), typeof(bool), typeof(string), typeof(object), typeof(DateTime),
        typeof(TimeSpan), typeof(Guid), typeof(Version), typeof(Type), typeof(Exception), typeof(Runtime), typeof(GameObject), typeof(Component),
    };
    private const int Depth = 4;

    private static bool Grow(out long tables)
    {
        tables = 0;
        // arrays of arrays checked against array types of other depths: each pair is a new answer
        var types = new Type[Elements.Length * Depth];
        for (int e = 0; e < Elements.Length; e++)
        {
            var t = Elements[e];
            for (int d = 0; d < Depth; d++) types[e * Depth + d] = t = t.MakeArrayType();
        }
        var arrays = new object[types.Length];
        for (int i = 0; i < types.Length; i++) arrays[i] = Array.CreateInstance(types[i], 0);
        foreach (var target in types)
            foreach (var a in arrays)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                _ = target.IsInstanceOfType(a);
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                tables += b;
                if (b >= FullTableBytes) return true;
            }
        return false;
    }
}
