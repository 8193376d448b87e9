/*
 * Keeps an ordered list of VdoData, so each element carries its kind beside its value. The typed
 * Add methods all end in Add(VdoData), which refuses a null reference. The typed getters fetch
 * through GetWrappedElementAt, which turns a bad index into null, and leave the conversion to
 * VdoValue. The text forms come from VdoJson.
 */
namespace Orix.Net;

/// <summary>Ordered list of typed values. Typed getters never throw: out of range or another kind gives the default.</summary>
public sealed class VdoArray : IVdoArray
{
    private readonly List<VdoData> _items = new();

    public int Size => _items.Count;

    public void Add(VdoData data)
    {
        // Null is what GetWrappedElementAt returns for "no such element", so it must not get into
        // the list; a null value is stored as VdoData.NullValue.
        ArgumentNullException.ThrowIfNull(data);
        _items.Add(data);
    }

    /// <summary>
    /// The casts fold both bounds into one test: -1 becomes 4294967295, which is above any Count,
    /// so it gives null just like an index past the end.
    /// </summary>
    public VdoData? GetWrappedElementAt(int index) => (uint)index < (uint)_items.Count ? _items[index] : null;

    /// <summary>The raw value at <paramref name="index"/>, or null.</summary>
    public object? GetElementAt(int index) => GetWrappedElementAt(index)?.Data;

    /// <summary>
    /// Unlike the getters this throws on a bad index. Later elements move down by one, so remove
    /// several from the end backwards.
    /// </summary>
    public void RemoveElementAt(int index) => _items.RemoveAt(index);

    /// <summary>
    /// Also false when the index is out of range, so false does not prove that an element is there.
    /// </summary>
    public bool IsNull(int index) => GetWrappedElementAt(index) is { Type: VdoType.Null };

    public void AddNull() => Add(VdoData.NullValue);
    public void AddBool(bool value) => Add(new VdoData(VdoType.Bool, value));
    public void AddByte(byte value) => Add(new VdoData(VdoType.Byte, value));
    public void AddShort(short value) => Add(new VdoData(VdoType.Short, value));
    public void AddInt(int value) => Add(new VdoData(VdoType.Int, value));
    public void AddLong(long value) => Add(new VdoData(VdoType.Long, value));
    public void AddFloat(float value) => Add(new VdoData(VdoType.Float, value));
    public void AddDouble(double value) => Add(new VdoData(VdoType.Double, value));
    /// <summary>
    /// The VdoData constructor throws on null for this kind, so the nullable values go through
    /// VdoValue.Of.
    /// </summary>
    public void AddUtfString(string? value) => Add(VdoValue.Of(VdoType.UtfString, value));
    public void AddByteArray(byte[]? value) => Add(VdoValue.Of(VdoType.ByteArray, value));
    public void AddArray(IVdoArray? value) => Add(VdoValue.Of(VdoType.Array, value));
    public void AddObject(IVdoObject? value) => Add(VdoValue.Of(VdoType.Object, value));

    public bool GetBool(int index) => VdoValue.AsBool(GetWrappedElementAt(index));
    public int GetInt(int index) => VdoValue.AsInt(GetWrappedElementAt(index));
    public long GetLong(int index) => VdoValue.AsLong(GetWrappedElementAt(index));
    public double GetDouble(int index) => VdoValue.AsDouble(GetWrappedElementAt(index));
    public string? GetUtfString(int index) => VdoValue.AsString(GetWrappedElementAt(index));
    public byte[]? GetByteArray(int index) => VdoValue.As<byte[]>(GetWrappedElementAt(index));
    public IVdoArray? GetArray(int index) => VdoValue.As<IVdoArray>(GetWrappedElementAt(index));
    public IVdoObject? GetObject(int index) => VdoValue.As<IVdoObject>(GetWrappedElementAt(index));

    public string GetDump() => VdoJson.Write(this, redact: true);
    public string ToJson() => VdoJson.Write(this, redact: false);

    public override string ToString() => GetDump();
}
