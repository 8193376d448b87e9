using System.Numerics;

namespace Durnel.Json;

/// <summary>
/// The shared names and scalars of one read. A list of records repeats the same few names and many equal
/// short values, so each is made once. Direct-mapped: a colliding text simply takes the slot over, which
/// costs one more allocation later and never changes a result.
/// </summary>
internal sealed class JsonReadCache
{
    private const int MinSlots = 16;
    private const int MaxSlots = 512;
    // Longer scalars are rarely repeated; hashing them would be wasted work.
    private const int MaxValueLength = 16;

    private readonly string?[] _names;
    private readonly JsonTable.Value?[] _bareValues;
    private readonly JsonTable.Value?[] _quotedValues;
    private readonly int _mask;

    /// <summary>Sized by the text: a short one cannot hold many distinct texts.</summary>
    public JsonReadCache(int textLength)
    {
        int slots = (int)Math.Clamp(BitOperations.RoundUpToPowerOf2((uint)(textLength / 16)), MinSlots, MaxSlots);
        _mask = slots - 1;
        _names = new string?[slots];
        _bareValues = new JsonTable.Value?[slots];
        _quotedValues = new JsonTable.Value?[slots];
    }

    public string Name(ReadOnlySpan<char> text)
    {
        ref string? slot = ref _names[Slot(text)];
        if (slot == null || !text.SequenceEqual(slot))
        {
            // The program's own literal when there is one, so a lookup by that literal matches by reference.
            string name = text.ToString();
            slot = string.IsInterned(name) ?? name;
        }
        return slot;
    }

    public JsonTable.Value Value(ReadOnlySpan<char> text, bool isStr)
    {
        if (text.Length > MaxValueLength)
            return new JsonTable.Value(text.ToString(), isStr);
        ref JsonTable.Value? slot = ref (isStr ? _quotedValues : _bareValues)[Slot(text)];
        if (slot == null || !text.SequenceEqual(slot.mVal))
            slot = new JsonTable.Value(text.ToString(), isStr);
        return slot;
    }

    private int Slot(ReadOnlySpan<char> text)
    {
        uint h = 2166136261;
        foreach (char c in text)
            h = (h ^ c) * 16777619;
        return (int)((h ^ (h >> 16)) & _mask);
    }
}
