/*
 * Stores named values as VdoData entries, each pairing a VdoType tag with its data. The Put
 * methods wrap their argument and end in Put; the typed getters look the entry up through GetData
 * and let VdoValue convert it, going by the runtime type of the data and not by the tag.
 * VdoEncoder walks GetKeys and GetData to write the entries in order, and VdoDecoder fills a new
 * instance through Put. There is no locking here, so callers that share an instance between
 * threads must coordinate.
 */
namespace Orix.Net;

/// <summary>
/// Insertion-ordered map of typed values. Putting an existing key replaces its value in place.
/// Typed getters never throw: a missing key or another kind gives 0, false or null.
/// </summary>
public sealed class VdoObject : IVdoObject
{
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive and culture-independent: "cmd" and "Cmd" are
    /// two entries.
    /// </summary>
    private readonly OrderedDictionary<string, VdoData> _entries = new(StringComparer.Ordinal);

    public int Size => _entries.Count;

    /// <summary>
    /// Also true for a key that holds a Null value; only an absent key gives false.
    /// </summary>
    public bool ContainsKey(string key) => _entries.ContainsKey(key);

    /// <summary>
    /// The result is a new array, so a caller can put or remove entries while looping over it.
    /// </summary>
    public string[] GetKeys()
    {
        var keys = new string[_entries.Count];
        _entries.Keys.CopyTo(keys, 0);
        return keys;
    }

    /// <summary>
    /// Null means the key is absent. A stored null comes back as a VdoData whose Type is Null.
    /// </summary>
    public VdoData? GetData(string key) => _entries.TryGetValue(key, out var d) ? d : null;

    /// <summary>
    /// Both checks run before the write, so a rejected call leaves the map unchanged. Refusing null
    /// data keeps a null from GetData meaning "absent".
    /// </summary>
    public void Put(string key, VdoData data)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(data);
        _entries[key] = data;
    }

    /// <summary>
    /// The later entries keep their order, and a key put again after removal goes to the end: a, b,
    /// c without a, then a again, gives b, c, a.
    /// </summary>
    public bool RemoveElement(string key) => _entries.Remove(key);

    /// <summary>
    /// False for an absent key; use ContainsKey to tell that from a non-null value.
    /// </summary>
    public bool IsNull(string key) => GetData(key) is { Type: VdoType.Null };

    public void PutNull(string key) => Put(key, VdoData.NullValue);
    public void PutBool(string key, bool value) => Put(key, new VdoData(VdoType.Bool, value));
    public void PutByte(string key, byte value) => Put(key, new VdoData(VdoType.Byte, value));
    public void PutShort(string key, short value) => Put(key, new VdoData(VdoType.Short, value));
    public void PutInt(string key, int value) => Put(key, new VdoData(VdoType.Int, value));
    public void PutLong(string key, long value) => Put(key, new VdoData(VdoType.Long, value));
    public void PutFloat(string key, float value) => Put(key, new VdoData(VdoType.Float, value));
    public void PutDouble(string key, double value) => Put(key, new VdoData(VdoType.Double, value));
    /// <summary>
    /// From here on the values are references, and VdoValue.Of turns a null one into a Null entry.
    /// The key then still exists and counts in Size, but the tag no longer says which kind was
    /// meant.
    /// </summary>
    public void PutUtfString(string key, string? value) => Put(key, VdoValue.Of(VdoType.UtfString, value));
    public void PutText(string key, string? value) => Put(key, VdoValue.Of(VdoType.Text, value));
    public void PutByteArray(string key, byte[]? value) => Put(key, VdoValue.Of(VdoType.ByteArray, value));
    public void PutBoolArray(string key, bool[]? value) => Put(key, VdoValue.Of(VdoType.BoolArray, value));
    public void PutShortArray(string key, short[]? value) => Put(key, VdoValue.Of(VdoType.ShortArray, value));
    public void PutIntArray(string key, int[]? value) => Put(key, VdoValue.Of(VdoType.IntArray, value));
    public void PutLongArray(string key, long[]? value) => Put(key, VdoValue.Of(VdoType.LongArray, value));
    public void PutFloatArray(string key, float[]? value) => Put(key, VdoValue.Of(VdoType.FloatArray, value));
    public void PutDoubleArray(string key, double[]? value) => Put(key, VdoValue.Of(VdoType.DoubleArray, value));
    public void PutUtfStringArray(string key, string[]? value) => Put(key, VdoValue.Of(VdoType.UtfStringArray, value));
    public void PutArray(string key, IVdoArray? value) => Put(key, VdoValue.Of(VdoType.Array, value));
    public void PutObject(string key, IVdoObject? value) => Put(key, VdoValue.Of(VdoType.Object, value));

    /// <summary>
    /// Numbers are not converted: an Int of 1 reads as false.
    /// </summary>
    public bool GetBool(string key) => VdoValue.AsBool(GetData(key));
    /// <summary>
    /// The integer getters accept Byte, Short, Int and Long alike and check the range instead of
    /// truncating: an Int 200 reads as 200 here, an Int 300 as 0.
    /// </summary>
    public byte GetByte(string key) => VdoValue.AsByte(GetData(key));
    public short GetShort(string key) => VdoValue.AsShort(GetData(key));
    public int GetInt(string key) => VdoValue.AsInt(GetData(key));
    public long GetLong(string key) => VdoValue.AsLong(GetData(key));
    /// <summary>
    /// Also takes integers and a Double, which is narrowed: 1e300 becomes infinity.
    /// </summary>
    public float GetFloat(string key) => VdoValue.AsFloat(GetData(key));
    /// <summary>
    /// Also takes a Float or an integer; a Long beyond 2^53 can lose its lowest digits.
    /// </summary>
    public double GetDouble(string key) => VdoValue.AsDouble(GetData(key));
    /// <summary>
    /// UtfString and Text both hold a string, so this getter and GetText each read either kind.
    /// </summary>
    public string? GetUtfString(string key) => VdoValue.AsString(GetData(key));
    public string? GetText(string key) => VdoValue.AsString(GetData(key));
    /// <summary>The stored array itself (not a copy); copy it before changing it in place.</summary>
    public byte[]? GetByteArray(string key) => VdoValue.As<byte[]>(GetData(key));
    public bool[]? GetBoolArray(string key) => VdoValue.As<bool[]>(GetData(key));
    public short[]? GetShortArray(string key) => VdoValue.As<short[]>(GetData(key));
    public int[]? GetIntArray(string key) => VdoValue.As<int[]>(GetData(key));
    public long[]? GetLongArray(string key) => VdoValue.As<long[]>(GetData(key));
    public float[]? GetFloatArray(string key) => VdoValue.As<float[]>(GetData(key));
    public double[]? GetDoubleArray(string key) => VdoValue.As<double[]>(GetData(key));
    public string[]? GetUtfStringArray(string key) => VdoValue.As<string[]>(GetData(key));
    public IVdoArray? GetArray(string key) => VdoValue.As<IVdoArray>(GetData(key));
    public IVdoObject? GetObject(string key) => VdoValue.As<IVdoObject>(GetData(key));

    /// <summary>Debug text: JSON with the values of secret-looking keys hidden.</summary>
    public string GetDump() => VdoJson.Write(this, redact: true);

    /// <summary>Compact JSON of every value (byte arrays as numbers, NaN and infinities as null).</summary>
    public string ToJson() => VdoJson.Write(this, redact: false);

    /// <summary>
    /// Uses the redacted form, so formatting the object into a log line does not print the values
    /// that GetDump hides.
    /// </summary>
    public override string ToString() => GetDump();
}
