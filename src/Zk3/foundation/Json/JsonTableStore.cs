namespace Durnel.Json;

/// <summary>
/// What one read placed, kept flat: each table's entries in a few large blocks (its array part, then its
/// named part, each in one run), scalars as slices of the text, names as numbers. Tables and values become
/// objects only when asked for, so a read of a long list leaves almost nothing for the collector to move.
/// Read-only once the read is over, so any number of threads may read it.
/// </summary>
internal sealed class JsonTableStore
{
    /// <summary>A scalar slice (Info: its length, with <see cref="QuotedBit"/> for a quoted string) or one of the kinds.</summary>
    internal struct Entry
    {
        public int Name;
        public int Start;
        public int Info;
    }

    internal struct Range
    {
        public int ArrayStart;
        public int ArrayCount;
        public int NamedStart;
        public int NamedCount;
    }

    // Texts never reach 2^30 characters, so the bit below the sign is free.
    public const int QuotedBit = 0x4000_0000;
    /// <summary>A name with nothing after it: a value without text.</summary>
    public const int NullKind = -1;
    /// <summary>A table: Start is its number.</summary>
    public const int TableKind = -2;
    /// <summary>A quoted string whose escapes were resolved: Start is its place in <see cref="Escaped"/>.</summary>
    public const int EscapedKind = -3;

    // The first block grows by doubling up to a full block, so that a short text stays small; after it,
    // blocks of one size that are never copied, and small enough to stay out of the large-object heap.
    private const int BlockBits = 12;
    private const int BlockSize = 1 << BlockBits;
    private const int BlockMask = BlockSize - 1;

    public readonly string Text;
    private Entry[][] _entries = new Entry[1][];
    private int _entryCount;
    private Range[][] _tables = new Range[1][];
    private int _tableCount;
    private string[] _names = new string[8];
    private int _nameCount;
    private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    private List<string>? _escaped;

    public JsonTableStore(string text) => Text = text;

    public ref Entry EntryAt(int index) => ref _entries[index >> BlockBits][index & BlockMask];

    public ref Range TableAt(int id) => ref _tables[id >> BlockBits][id & BlockMask];

    public string NameOf(int id) => _names[id];

    public int NameCount => _nameCount;

    /// <summary>The number of a name; -1 when the text has no such name.</summary>
    public int IdOf(string name) => _ids.TryGetValue(name, out int id) ? id : -1;

    /// <summary>The one number of a name read from the text, made on its first sight.</summary>
    public int AddName(string name)
    {
        if (!_ids.TryGetValue(name, out int id))
        {
            id = _nameCount++;
            if (id == _names.Length)
                Array.Resize(ref _names, id * 2);
            _names[id] = name;
            _ids.Add(name, id);
        }
        return id;
    }

    public string EscapedAt(int index) => _escaped![index];

    public int AddEscaped(string text)
    {
        (_escaped ??= new List<string>()).Add(text);
        return _escaped.Count - 1;
    }

    public int NewTable()
    {
        Reserve(ref _tables, _tableCount);
        return _tableCount++;
    }

    /// <summary>Appends a run of entries; returns where it starts.</summary>
    public int Append(Entry[]? run, int count)
    {
        int start = _entryCount;
        for (int done = 0; done < count;)
        {
            Reserve(ref _entries, _entryCount);
            var block = _entries[_entryCount >> BlockBits];
            int at = _entryCount & BlockMask;
            int n = Math.Min(count - done, block.Length - at);
            run.AsSpan(done, n).CopyTo(block.AsSpan(at));
            done += n;
            _entryCount += n;
        }
        return start;
    }

    private static void Reserve<T>(ref T[][] blocks, int index)
    {
        int block = index >> BlockBits;
        if (block == 0)
        {
            ref T[] first = ref blocks[0];
            if (first == null)
                first = new T[16];
            else if (index == first.Length)
                Array.Resize(ref first, first.Length * 2);
            return;
        }
        if (block == blocks.Length)
            Array.Resize(ref blocks, blocks.Length * 2);
        blocks[block] ??= new T[BlockSize];
    }
}
