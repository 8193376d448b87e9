using System.Numerics;

namespace Durnel.Json;

/// <summary>
/// The names of one read. A list of records repeats the same few names, so each text is looked up by a
/// hash slot and its string made once. Direct-mapped: a colliding text simply takes the slot over, which
/// costs one dictionary lookup later and never changes a result.
/// </summary>
internal sealed class JsonNameCache
{
    private const int MinSlots = 16;
    private const int MaxSlots = 512;

    private readonly JsonTableStore _store;
    // A name's number + 1; 0: empty.
    private readonly int[] _slots;
    private readonly int _mask;

    /// <summary>Sized by the text: a short one cannot hold many distinct names.</summary>
    public JsonNameCache(JsonTableStore store, int textLength)
    {
        _store = store;
        int slots = (int)Math.Clamp(BitOperations.RoundUpToPowerOf2((uint)(textLength / 16)), MinSlots, MaxSlots);
        _mask = slots - 1;
        _slots = new int[slots];
    }

    public int Id(ReadOnlySpan<char> text)
    {
        ref int slot = ref _slots[Slot(text)];
        if (slot > 0 && text.SequenceEqual(_store.NameOf(slot - 1)))
            return slot - 1;
        // The program's own literal when there is one, so a lookup by that literal matches by reference.
        string name = text.ToString();
        int id = _store.AddName(string.IsInterned(name) ?? name);
        slot = id + 1;
        return id;
    }

    // Length and three characters: names of one list differ in those, and a collision costs little.
    private int Slot(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
            return 0;
        uint h = (uint)text.Length * 0x9E3779B1 ^ text[0] ^ (uint)text[^1] << 7 ^ (uint)text[text.Length >> 1] << 14;
        return (int)((h ^ (h >> 15)) & _mask);
    }
}
