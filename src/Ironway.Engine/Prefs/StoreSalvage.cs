using System.Buffers.Binary;
using System.Text;

namespace Ironway.Engine.Prefs;

/// <summary>
/// Reads the rows of a store file straight from its bytes, without SQLite, so that one bad page
/// never hides the rows of the pages after it. The file's own structure is followed first: the
/// write-ahead log's committed frames laid over the file, the schema on page 1, the table's
/// b-tree from its root. Where that structure is broken (a page cut off, overwritten or of the
/// wrong kind, or the schema itself unreadable), every remaining page that is not on the free
/// list is searched byte by byte for whole records. Every row is taken only when its checksum
/// matches, so noise never passes for a value.
/// </summary>
internal sealed class StoreSalvage
{
    /// <summary>Rows whose checksum matched, first found wins (the tree is searched before loose pages).</summary>
    public Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Keys of well-formed rows whose checksum did not match, in the order found.</summary>
    public List<string> BadSums { get; } = new();

    /// <summary>Pages that could not be read as part of the table (cut off, overwritten, unreachable).</summary>
    public int BadPages { get; private set; }

    private readonly byte[] _file;
    private readonly Dictionary<uint, int> _walPages = new();   // page number → offset of its newest committed copy in the log
    private byte[] _wal;
    private int _pageSize;
    private int _usable;
    private Encoding _text = new UTF8Encoding(false, throwOnInvalidBytes: true);
    private uint _pageCount;
    private readonly HashSet<string> _badSeen = new(StringComparer.Ordinal);

    private const int KindInt = 0, KindString = 1;

    private StoreSalvage(byte[] file, byte[] wal)
    {
        _file = file;
        _wal = wal;
    }

    /// <summary>Reads what can be read of <paramref name="path"/> and its log; an unreadable file gives nothing.</summary>
    public static StoreSalvage Read(string path)
    {
        byte[] file = TryReadAll(path) ?? Array.Empty<byte>();
        byte[] wal = TryReadAll(path + "-wal");
        return Read(file, wal);
    }

    internal static StoreSalvage Read(byte[] file, byte[] wal)
    {
        var salvage = new StoreSalvage(file, wal);
        salvage.Run();
        return salvage;
    }

    /// <summary>Largest store file (or log) read: a game's saved progress is a few kilobytes.</summary>
    internal const int MaxFileBytes = 64 << 20;

    // Only a regular file is read, up to the cap: a link to a device or a pipe gives nothing, and never hangs.
    private static byte[] TryReadAll(string path) => StoreFiles.ReadRegular(path, MaxFileBytes, out _);

    // ---- the walk ----

    private void Run()
    {
        bool headerOk = _file.Length >= 100 && _file.AsSpan(0, 16).SequenceEqual("SQLite format 3\0"u8);
        int reserved = 0;
        if (headerOk)
        {
            int size = BinaryPrimitives.ReadUInt16BigEndian(_file.AsSpan(16));
            if (size == 1) size = 65536;
            reserved = _file[20];
            uint encoding = BinaryPrimitives.ReadUInt32BigEndian(_file.AsSpan(56));
            if (encoding == 2) _text = new UnicodeEncoding(false, false, true);
            else if (encoding == 3) _text = new UnicodeEncoding(true, false, true);
            if (IsPageSize(size) && reserved < size - 480) _pageSize = size;
            else headerOk = false;
        }
        int walSize = LogPageSize();
        if (_pageSize == 0) _pageSize = walSize != 0 ? walSize : GuessPageSize();
        if (_pageSize == 0) return;
        if (!headerOk) reserved = 0;
        _usable = _pageSize - reserved;
        if (walSize == _pageSize) ReadLog();
        else _wal = null;

        _pageCount = (uint)((_file.Length + _pageSize - 1) / _pageSize);
        foreach (var page in _walPages.Keys) _pageCount = Math.Max(_pageCount, page);

        var visited = new HashSet<uint>();
        var free = FreePages(headerOk);
        uint root = headerOk || _walPages.ContainsKey(1) ? FindRoot() : 0;
        bool whole = root != 0 && WalkTree(root, visited);
        if (whole) return;

        // The tree is broken somewhere: search every page it did not reach.
        for (uint page = 2; page <= _pageCount; page++)
        {
            if (visited.Contains(page) || free.Contains(page)) continue;
            var data = Page(page);
            if (data.IsEmpty) continue;
            if (!ReadTreePage(page, data, out _)) SearchLoose(data, page == 1 ? 100 : 0);
        }
        if (root == 0 && !visited.Contains(1)) SearchLoose(Page(1), 0);
    }

    private static bool IsPageSize(int size) => size >= 512 && size <= 65536 && (size & (size - 1)) == 0;

    /// <summary>
    /// Without a readable header: the page size under which the most pages start like b-tree pages.
    /// Every start of a page of one size is also one of each smaller size, so a tie goes to the larger.
    /// </summary>
    private int GuessPageSize()
    {
        int best = 0, bestScore = 0;
        for (int size = 512; size <= 65536; size *= 2)
        {
            int score = 0;
            for (long at = size; at + size <= _file.Length; at += size)
                if (LooksLikePageStart(_file.AsSpan((int)at, size))) score++;
            if (score > 0 && score >= bestScore) { best = size; bestScore = score; }
        }
        return best;
    }

    private static bool LooksLikePageStart(ReadOnlySpan<byte> page)
    {
        byte type = page[0];
        if (type is not (0x02 or 0x05 or 0x0A or 0x0D)) return false;
        int header = type is 0x02 or 0x05 ? 12 : 8;
        int cells = BinaryPrimitives.ReadUInt16BigEndian(page[3..]);
        if (cells == 0 || header + 2 * cells > page.Length) return false;
        int first = BinaryPrimitives.ReadUInt16BigEndian(page[header..]);
        int content = BinaryPrimitives.ReadUInt16BigEndian(page[5..]);
        return first >= header + 2 * cells && first < page.Length && content >= header + 2 * cells && content <= first;
    }

    private ReadOnlySpan<byte> Page(uint page)
    {
        if (page == 0) return default;
        if (_wal != null && _walPages.TryGetValue(page, out int at)) return _wal.AsSpan(at, _pageSize);
        long start = (long)(page - 1) * _pageSize;
        if (start >= _file.Length) return default;
        return _file.AsSpan((int)start, (int)Math.Min(_pageSize, _file.Length - start));   // a page cut short is read up to its end
    }

    // ---- the write-ahead log ----

    private int LogPageSize()
    {
        if (_wal == null || _wal.Length < 32) return 0;
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(_wal);
        if (magic is not (0x377f0682 or 0x377f0683)) return 0;
        int size = (int)BinaryPrimitives.ReadUInt32BigEndian(_wal.AsSpan(8));
        return IsPageSize(size) ? size : 0;
    }

    /// <summary>Lays the log's committed frames over the file, as SQLite would: frames count up to the last commit whose checksums hold.</summary>
    private void ReadLog()
    {
        bool bigEndian = BinaryPrimitives.ReadUInt32BigEndian(_wal) == 0x377f0683;
        uint s0 = 0, s1 = 0;
        Checksum(_wal.AsSpan(0, 24), bigEndian, ref s0, ref s1);
        if (s0 != BinaryPrimitives.ReadUInt32BigEndian(_wal.AsSpan(24)) || s1 != BinaryPrimitives.ReadUInt32BigEndian(_wal.AsSpan(28))) return;
        uint salt1 = BinaryPrimitives.ReadUInt32BigEndian(_wal.AsSpan(16)), salt2 = BinaryPrimitives.ReadUInt32BigEndian(_wal.AsSpan(20));

        var pending = new List<(uint page, int at)>();
        for (int frame = 32; frame + 24 + _pageSize <= _wal.Length; frame += 24 + _pageSize)
        {
            var head = _wal.AsSpan(frame, 24);
            uint page = BinaryPrimitives.ReadUInt32BigEndian(head);
            uint commitSize = BinaryPrimitives.ReadUInt32BigEndian(head[4..]);
            if (page == 0 || BinaryPrimitives.ReadUInt32BigEndian(head[8..]) != salt1 || BinaryPrimitives.ReadUInt32BigEndian(head[12..]) != salt2) break;
            Checksum(head[..8], bigEndian, ref s0, ref s1);
            Checksum(_wal.AsSpan(frame + 24, _pageSize), bigEndian, ref s0, ref s1);
            if (s0 != BinaryPrimitives.ReadUInt32BigEndian(head[16..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(head[20..])) break;
            pending.Add((page, frame + 24));
            if (commitSize != 0)
            {
                foreach (var (p, at) in pending) _walPages[p] = at;
                pending.Clear();
            }
        }
    }

    private static void Checksum(ReadOnlySpan<byte> data, bool bigEndian, ref uint s0, ref uint s1)
    {
        for (int i = 0; i + 8 <= data.Length; i += 8)
        {
            uint x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
            uint x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
            s0 += x0 + s1;
            s1 += x1 + s0;
        }
    }

    // ---- structure ----

    /// <summary>Pages on the free list: old copies of rows live there and must not come back.</summary>
    private HashSet<uint> FreePages(bool headerOk)
    {
        var free = new HashSet<uint>();
        var header = Page(1);
        if (!headerOk || header.Length < 40) return free;
        uint trunk = BinaryPrimitives.ReadUInt32BigEndian(header[32..]);
        var seen = new HashSet<uint>();
        while (trunk != 0 && trunk <= _pageCount && seen.Add(trunk))
        {
            free.Add(trunk);
            var data = Page(trunk);
            if (data.Length < 8) break;
            uint count = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
            for (int i = 0; i < count && 8 + 4 * i + 4 <= data.Length; i++) free.Add(BinaryPrimitives.ReadUInt32BigEndian(data[(8 + 4 * i)..]));
            trunk = BinaryPrimitives.ReadUInt32BigEndian(data);
        }
        return free;
    }

    /// <summary>The root page of the table "prefs", from the schema table that starts on page 1; 0 when it cannot be read.</summary>
    private uint FindRoot()
    {
        uint found = 0;
        var seen = new HashSet<uint>();
        var stack = new Stack<uint>();
        stack.Push(1);
        while (stack.Count > 0 && found == 0)
        {
            uint page = stack.Pop();
            if (!seen.Add(page)) continue;
            var data = Page(page);
            int h = page == 1 ? 100 : 0;
            if (data.Length < h + 8) continue;
            byte type = data[h];
            if (type is not (0x05 or 0x0D)) continue;
            int cells = BinaryPrimitives.ReadUInt16BigEndian(data[(h + 3)..]);
            int pointers = h + (type == 0x05 ? 12 : 8);
            if (type == 0x05 && data.Length >= h + 12) stack.Push(BinaryPrimitives.ReadUInt32BigEndian(data[(h + 8)..]));
            for (int c = 0; c < cells && pointers + 2 * c + 2 <= data.Length; c++)
            {
                int at = BinaryPrimitives.ReadUInt16BigEndian(data[(pointers + 2 * c)..]);
                if (at >= data.Length) continue;
                if (type == 0x05) { if (at + 4 <= data.Length) stack.Push(BinaryPrimitives.ReadUInt32BigEndian(data[at..])); continue; }
                var payload = TablePayload(data, at);
                if (payload == null) continue;
                var columns = Columns(payload);
                if (columns is { Count: >= 4 } && columns[0] as string == "table" && columns[1] as string == "prefs" && columns[3] is long root && root > 0)
                    found = (uint)root;
            }
        }
        return found;
    }

    /// <summary>Follows the table's b-tree from its root; true when every page of it was whole.</summary>
    private bool WalkTree(uint root, HashSet<uint> visited)
    {
        bool whole = true;
        var stack = new Stack<uint>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            uint page = stack.Pop();
            if (page == 0 || page > _pageCount || !visited.Add(page)) { whole &= page != 0 && page <= _pageCount; continue; }
            var data = Page(page);
            bool pageWhole = ReadTreePage(page, data, out var children);
            foreach (var child in children) stack.Push(child);
            if (!pageWhole)
            {
                whole = false;
                SearchLoose(data, page == 1 ? 100 : 0);
            }
        }
        return whole;
    }

    /// <summary>
    /// Reads the rows of one page of the table's b-tree, and the child pages of an inner page.
    /// False when the page is not such a page, or when part of it was cut off or could not be read
    /// (the children found up to then are still given).
    /// </summary>
    private bool ReadTreePage(uint page, ReadOnlySpan<byte> data, out List<uint> children)
    {
        children = new List<uint>();
        int h = page == 1 ? 100 : 0;
        if (data.Length < h + 8) return false;
        byte type = data[h];
        if (type is not (0x02 or 0x0A)) return false;
        bool inner = type == 0x02;
        int cells = BinaryPrimitives.ReadUInt16BigEndian(data[(h + 3)..]);
        int pointers = h + (inner ? 12 : 8);
        if (pointers + 2 * cells > _usable) return false;
        bool whole = data.Length == _pageSize;
        if (inner)
        {
            if (data.Length < h + 12) return false;
            children.Add(BinaryPrimitives.ReadUInt32BigEndian(data[(h + 8)..]));
        }
        for (int c = 0; c < cells; c++)
        {
            if (pointers + 2 * c + 2 > data.Length) { whole = false; break; }
            int at = BinaryPrimitives.ReadUInt16BigEndian(data[(pointers + 2 * c)..]);
            if (at < pointers + 2 * cells || at >= _usable || at >= data.Length) { whole = false; continue; }
            if (inner)
            {
                if (at + 4 > data.Length) { whole = false; continue; }
                children.Add(BinaryPrimitives.ReadUInt32BigEndian(data[at..]));
                at += 4;
            }
            if (!TakeRecord(IndexPayload(data, at))) whole = false;
        }
        return whole;
    }

    /// <summary>Searches a page whose structure is gone for whole records at every byte, as cells of the table's b-tree.</summary>
    private void SearchLoose(ReadOnlySpan<byte> data, int from)
    {
        if (data.IsEmpty) return;
        BadPages++;
        for (int at = from; at < data.Length - 8; at++)
        {
            byte[] payload = IndexPayload(data, at);
            if (payload != null) TakeRecord(payload);
        }
    }

    // ---- cells and records ----

    /// <summary>
    /// The payload of a cell of an index b-tree at <paramref name="at"/>: its local part and its overflow chain.
    /// Null when it runs past what is there or its record header is not one of the table's rows (checked
    /// before anything is copied, which keeps a byte-by-byte search cheap).
    /// </summary>
    private byte[] IndexPayload(ReadOnlySpan<byte> data, int at)
    {
        if (!Varint(data, ref at, out long size) || size <= 0 || size > _file.Length + (_wal?.Length ?? 0)) return null;
        if (!LooksLikeRow(data[at..], size)) return null;
        int x = (_usable - 12) * 64 / 255 - 23, m = (_usable - 12) * 32 / 255 - 23;
        return Payload(data, at, (int)size, x, m);
    }

    /// <summary>A record header of four columns (text key, int kind, int or text value, int sum) whose lengths add up to <paramref name="size"/>.</summary>
    private static bool LooksLikeRow(ReadOnlySpan<byte> local, long size)
    {
        int at = 0;
        if (!Varint(local, ref at, out long headerSize) || headerSize < 5 || headerSize > 40) return false;
        long total = headerSize;
        for (int column = 0; column < 4; column++)
        {
            if (!Varint(local, ref at, out long type)) return false;
            bool isInt = type is >= 1 and <= 6 or 8 or 9;
            bool isText = type >= 13 && type % 2 == 1;
            if (column == 0 ? !isText : column == 2 ? !(isInt || isText) : !isInt) return false;
            total += type switch { 8 or 9 => 0, 5 => 6, 6 => 8, <= 4 => type, _ => (type - 13) / 2 };
        }
        return at == headerSize && total == size;
    }

    private byte[] TablePayload(ReadOnlySpan<byte> data, int at)
    {
        if (!Varint(data, ref at, out long size) || size <= 0 || size > 1 << 30) return null;
        if (!Varint(data, ref at, out _)) return null;   // row id
        int x = _usable - 35, m = (_usable - 12) * 32 / 255 - 23;
        return Payload(data, at, (int)size, x, m);
    }

    private byte[] Payload(ReadOnlySpan<byte> data, int at, int size, int x, int m)
    {
        int local = size;
        if (size > x)
        {
            int k = m + (size - m) % (_usable - 4);
            local = k <= x ? k : m;
        }
        if (at + local > data.Length) return null;
        var payload = new byte[size];
        data.Slice(at, local).CopyTo(payload);
        if (local == size) return payload;

        if (at + local + 4 > data.Length) return null;
        uint next = BinaryPrimitives.ReadUInt32BigEndian(data[(at + local)..]);
        int filled = local;
        var seen = new HashSet<uint>();
        while (filled < size)
        {
            if (next == 0 || next > _pageCount || !seen.Add(next)) return null;
            var page = Page(next);
            int take = Math.Min(size - filled, _usable - 4);
            if (page.Length < 4 + take) return null;
            page.Slice(4, take).CopyTo(payload.AsSpan(filled));
            filled += take;
            next = BinaryPrimitives.ReadUInt32BigEndian(page);
        }
        return payload;
    }

    /// <summary>Takes a record of the table (key, kind, value, sum) when its checksum holds; false when it is not one.</summary>
    private bool TakeRecord(byte[] payload)
    {
        if (payload == null) return false;
        var columns = Columns(payload);
        if (columns is not { Count: 4 } || columns[0] is not string key || columns[1] is not long kind || columns[3] is not long sum) return false;
        object value = null;
        if (kind == KindInt && columns[2] is long number && number >= int.MinValue && number <= int.MaxValue)
        {
            if (SqlitePreferenceStore.RowSum(key, (int)number) == sum) value = (int)number;
        }
        else if (kind == KindString && columns[2] is string text)
        {
            if (SqlitePreferenceStore.RowSum(key, text) == sum) value = text;
        }
        else return false;

        if (value != null) Values.TryAdd(key, value);
        else if (!Values.ContainsKey(key) && _badSeen.Add(key)) BadSums.Add(key);
        return true;
    }

    /// <summary>The columns of a record: long, double, string, byte[] or null; null when the record is not well formed.</summary>
    private List<object> Columns(byte[] payload)
    {
        int at = 0;
        if (!Varint(payload, ref at, out long headerSize) || headerSize < 2 || headerSize > payload.Length) return null;
        var types = new List<long>();
        while (at < headerSize)
            if (!Varint(payload, ref at, out long type) || type is 10 or 11) return null;
            else types.Add(type);
        if (at != headerSize) return null;

        var columns = new List<object>(types.Count);
        foreach (long type in types)
        {
            long size = type switch { 0 or 8 or 9 => 0, 1 => 1, 2 => 2, 3 => 3, 4 => 4, 5 => 6, 6 or 7 => 8, _ => (type - 12) / 2 };
            if (size < 0 || size > payload.Length - at) return null;
            int length = (int)size;
            var bytes = payload.AsSpan(at, length);
            at += length;
            switch (type)
            {
                case 0: columns.Add(null); break;
                case 8: columns.Add(0L); break;
                case 9: columns.Add(1L); break;
                case 7: columns.Add(BitConverter.Int64BitsToDouble(BinaryPrimitives.ReadInt64BigEndian(bytes))); break;
                case <= 6:
                {
                    long v = (sbyte)bytes[0];
                    for (int i = 1; i < length; i++) v = (v << 8) | bytes[i];
                    columns.Add(v);
                    break;
                }
                default:
                    if (type % 2 == 0) { columns.Add(bytes.ToArray()); break; }
                    try { columns.Add(_text.GetString(bytes)); }
                    catch (ArgumentException) { return null; }   // not text of this file's encoding: noise
                    break;
            }
        }
        return at == payload.Length ? columns : null;
    }

    private static bool Varint(ReadOnlySpan<byte> data, ref int at, out long value)
    {
        value = 0;
        for (int i = 0; i < 9; i++)
        {
            if (at >= data.Length) return false;
            byte b = data[at++];
            if (i == 8) { value = (value << 8) | b; return true; }
            value = (value << 7) | (long)(b & 0x7F);
            if ((b & 0x80) == 0) return true;
        }
        return true;
    }
}
