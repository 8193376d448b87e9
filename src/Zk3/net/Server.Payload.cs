using System.Globalization;
using System.Text;
using Durnel.Util;
using Orix.Net;

public abstract partial class Server
{
    public const string FN_TASK_SN = "tid";
    public const string FN_RESULT = "ret";
    public const string FN_DATA = "dat";
    public const string FN_PACK = "p";
    public const string FN_FUNC = "func";

    /// <summary>How a byte-array "dat" from the server is packed.</summary>
    public static class PackStyle
    {
        public const int None = 0;
        public const int Compress = 1;
        public const int Encrypt = 2;
        public const int CompressAndEncrypt = 3;
    }

    /// <summary>
    /// Stride of the sparse scrambler for network data (packed "dat" and compressed packets).
    /// It is the one shared stride of the game's settings unless set here (tests use their own).
    /// </summary>
    public static int PacketStride
    {
        get => s_packetStride ?? GameConfig.EN_SKIP;
        set => s_packetStride = value;
    }

    static int? s_packetStride;

    /// <summary>The most bytes a compressed "dat" may unpack to, so a hostile payload can't exhaust memory.</summary>
    public static int MaxUnpackedData { get; set; } = 8 << 20;

    static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>A remote-call container: "func" and the call text "(" + data + ");" under "dat".</summary>
    protected VdoObject CreateVdoObject(string? func, string? data)
    {
        var obj = new VdoObject();
        obj.PutUtfString(FN_FUNC, func);
        string text = "(" + (data ?? "") + ");";
        if (_config != null) VdoObjectPutData(obj, text, _config.compress, _config.encrypt);
        else obj.PutUtfString(FN_DATA, text);
        return obj;
    }

    /// <summary>Writes "dat" as plain text (";" for none); outgoing data is never packed.</summary>
    public static void VdoObjectPutData(IVdoObject obj, string? data, int compress, bool encrypt)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Put(FN_DATA, new VdoData(VdoType.UtfString, string.IsNullOrEmpty(data) ? ";" : data));
    }

    /// <summary>The text of "dat", unpacked as "p" says; none without "dat". The container is left unchanged.</summary>
    public static string? VdoObjectGetData(IVdoObject? obj)
    {
        var d = obj?.GetData(FN_DATA);
        if (d == null) return null;
        switch (d.Data)
        {
            case null:
                return null;
            case byte[] bytes:
                int pack = obj!.ContainsKey(FN_PACK) ? ReadInt(obj, FN_PACK) : PackStyle.None;
                return pack switch
                {
                    PackStyle.CompressAndEncrypt => Unpack(bytes, PacketStride),
                    PackStyle.Encrypt => Encryption.DecryptStr((byte[])bytes.Clone()),
                    PackStyle.Compress => Unpack(bytes, 0),
                    _ => s_utf8.GetString(bytes),
                };
            case string s:
                return s;
            case IFormattable f:
                return f.ToString(null, CultureInfo.InvariantCulture);
            case IVdoObject o:
                return o.ToJson();
            case IVdoArray a:
                return a.ToJson();
            default:
                return d.Data.ToString();
        }
    }

    // The codec unscrambles in place: work on a copy so the container reads the same every time.
    static string? Unpack(byte[] bytes, int stride)
    {
        if (bytes.Length == 0) return "";
        var unpacked = Encryption.Decompress((byte[])bytes.Clone(), stride, MaxUnpackedData);
        return unpacked == null ? null : s_utf8.GetString(unpacked);
    }

    /// <summary>a.b.c as a×10000 + b×100 + c, each part clamped to 0..99; 1 at least.</summary>
    public static int ParseVer(string? ver)
    {
        if (string.IsNullOrEmpty(ver)) return 1;
        var parts = ver.Split('.');
        int value = 0;
        for (int i = 0; i < 3; i++)
        {
            int n = 0;
            if (i < parts.Length && int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int p)) n = p;
            value = value * 100 + Math.Clamp(n, 0, 99);
        }
        return value < 2 ? 1 : value;
    }
}
