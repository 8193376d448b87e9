using System.IO.Compression;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Durnel.Json;
using Durnel.Util;
using Orix.Engine;

namespace Orix.Bench;

/// <summary>The foundation's codec, CRC-32 and JSON table side by side with the class library.</summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class FoundationCodecBench
{
    private const int Stride = 97;

    private byte[] _text = null!;
    private byte[] _ce = null!;
    private byte[] _gzip = null!;
    private byte[] _big = null!;
    private string _versionList = null!;
    private string _wideList = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(42);
        _text = Encoding.UTF8.GetBytes(VersionList(random, 1 << 20));
        _ce = Encryption.Compress(_text, Stride, 1)!;
        _gzip = GZip(_text);
        _big = new byte[64 << 20];
        random.NextBytes(_big);
        _versionList = VersionList(random, 1 << 20);
        _wideList = VersionList(random, 1 << 20, extraFields: 23);
        CheckResults();
    }

    /// <summary>Roughly 1 MiB of a version list: the same keys over and over, values partly random.</summary>
    private static string VersionList(Random random, int size, int extraFields = 0)
    {
        var sb = new StringBuilder(size + 256);
        sb.Append('[');
        string[] tags = { "ui", "scene", "audio", "font", "atlas" };
        for (int i = 0; sb.Length < size; i++)
        {
            if (i > 0)
                sb.Append(",\n");
            string tag = tags[random.Next(tags.Length)];
            sb.Append("{\"name\":\"").Append(tag).Append('/').Append(tag).Append('_').Append(i).Append("\",")
              .Append("\"sub\":\"").Append(random.Next(3) == 0 ? "hd" : "").Append("\",")
              .Append("\"ver\":").Append(random.Next(1, 40)).Append(',')
              .Append("\"crc\":\"0x").Append(random.Next().ToString("X8")).Append("\",")
              .Append("\"size\":").Append(random.Next(100, 5_000_000)).Append(',')
              .Append("\"tag\":").Append(random.Next(8)).Append(',');
            // Wide records: the fields read are spread among many others.
            for (int f = 0; f < extraFields; f++)
                sb.Append("\"x").Append(f).Append("\":").Append(random.Next(1000)).Append(',');
            sb
              .Append("\"mark\":").Append(random.Next(2) == 0 ? 0 : 8192).Append('}');
        }
        return sb.Append(']').ToString();
    }

    private static byte[] GZip(byte[] data)
    {
        var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(data, 0, data.Length);
        return output.ToArray();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("encode 1 MiB")]
    public byte[] GZipStreamEncode() => GZip(_text);

    [Benchmark, BenchmarkCategory("encode 1 MiB")]
    public byte[] CeEncode() => Encryption.Compress(_text, Stride, 1)!;

    // The output is sized from the gzip trailer's length field, as the codec's own output is from its header.
    [Benchmark(Baseline = true), BenchmarkCategory("decode 1 MiB")]
    public byte[] GZipStreamDecode()
    {
        var output = new byte[System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(_gzip.AsSpan(_gzip.Length - 4))];
        using var gzip = new GZipStream(new MemoryStream(_gzip), CompressionMode.Decompress);
        gzip.ReadExactly(output);
        return output;
    }

    [Benchmark, BenchmarkCategory("decode 1 MiB")]
    public byte[] CeDecode()
    {
        byte[] plain = Encryption.Decompress(_ce, Stride)!;
        // Decompress unscrambles in place; scramble back for the next round (a few hundred bytes touched).
        Encryption.Encrypt(_ce, Stride);
        return plain;
    }

    // A guard, not a comparison: CRC32.Calc is the class library's CRC-32 behind the foundation's API, so
    // this pair shows only what the wrapper adds (it should stay at 1.00).
    [Benchmark(Baseline = true), BenchmarkCategory("crc32 64 MiB")]
    public uint HashingCrc32() => System.IO.Hashing.Crc32.HashToUInt32(_big);

    [Benchmark, BenchmarkCategory("crc32 64 MiB")]
    public uint Crc32Calc() => CRC32.Calc(_big, 0, 0);

    // Both sides read every record as the version list is read: three strings and four numbers each.
    [Benchmark(Baseline = true), BenchmarkCategory("json 1 MiB")]
    public long JsonDocumentParse()
    {
        using var document = JsonDocument.Parse(_versionList);
        long sum = 0;
        foreach (var item in document.RootElement.EnumerateArray())
        {
            sum += item.GetProperty("name").GetString()!.Length + item.GetProperty("sub").GetString()!.Length
                + item.GetProperty("crc").GetString()!.Length;
            sum += item.GetProperty("ver").GetInt32() + item.GetProperty("size").GetInt32()
                + item.GetProperty("tag").GetInt32() + item.GetProperty("mark").GetInt32();
        }
        return sum;
    }

    [Benchmark, BenchmarkCategory("json 1 MiB")]
    public long JsonTableRead()
    {
        var table = new JsonTable(_versionList);
        long sum = 0;
        for (int i = 0; i < table.ArrayCount; i++)
        {
            var item = (JsonTable)table[i]!;
            sum += item.GetString("name")!.Length + item.GetString("sub")!.Length + item.GetString("crc")!.Length;
            sum += item.GetInt("ver") + item.GetInt("size") + item.GetInt("tag") + item.GetInt("mark");
        }
        return sum;
    }

    // The text read and its records counted, nothing looked up.
    [Benchmark(Baseline = true), BenchmarkCategory("json parse 1 MiB")]
    public int JsonDocumentParseOnly()
    {
        using var document = JsonDocument.Parse(_versionList);
        return document.RootElement.GetArrayLength();
    }

    [Benchmark, BenchmarkCategory("json parse 1 MiB")]
    public int JsonTableParseOnly() => new JsonTable(_versionList).ArrayCount;

    // Three fields of every record: what a reader that wants a few fields pays.
    [Benchmark(Baseline = true), BenchmarkCategory("json 3 fields 1 MiB")]
    public long JsonDocumentThreeFields()
    {
        using var document = JsonDocument.Parse(_versionList);
        long sum = 0;
        foreach (var item in document.RootElement.EnumerateArray())
            sum += item.GetProperty("name").GetString()!.Length + item.GetProperty("ver").GetInt32() + item.GetProperty("size").GetInt32();
        return sum;
    }

    [Benchmark, BenchmarkCategory("json 3 fields 1 MiB")]
    public long JsonTableThreeFields()
    {
        var table = new JsonTable(_versionList);
        long sum = 0;
        for (int i = 0; i < table.ArrayCount; i++)
        {
            var item = (JsonTable)table[i]!;
            sum += item.GetString("name")!.Length + item.GetInt("ver") + item.GetInt("size");
        }
        return sum;
    }

    // The same three fields of records of 30 fields.
    [Benchmark(Baseline = true), BenchmarkCategory("json 3 of 30 fields 1 MiB")]
    public long JsonDocumentThreeOfWide()
    {
        using var document = JsonDocument.Parse(_wideList);
        long sum = 0;
        foreach (var item in document.RootElement.EnumerateArray())
            sum += item.GetProperty("name").GetString()!.Length + item.GetProperty("ver").GetInt32() + item.GetProperty("mark").GetInt32();
        return sum;
    }

    [Benchmark, BenchmarkCategory("json 3 of 30 fields 1 MiB")]
    public long JsonTableThreeOfWide()
    {
        var table = new JsonTable(_wideList);
        long sum = 0;
        for (int i = 0; i < table.ArrayCount; i++)
        {
            var item = (JsonTable)table[i]!;
            sum += item.GetString("name")!.Length + item.GetInt("ver") + item.GetInt("mark");
        }
        return sum;
    }

    /// <summary>Each pair gives the same answer (and the codec gives back the text), or the run stops here.</summary>
    private void CheckResults()
    {
        Require(GZipStreamDecode().AsSpan().SequenceEqual(_text), "GZipStream decode");
        Require(CeDecode().AsSpan().SequenceEqual(_text), "codec decode");
        Require(Encryption.Decompress(CeEncode(), Stride)!.AsSpan().SequenceEqual(_text), "codec encode");
        Require(GZipStreamEncode().Length > 0, "GZipStream encode");
        Require(Crc32Calc() == HashingCrc32(), "crc32");
        Require(JsonTableRead() == JsonDocumentParse() && JsonTableRead() > 0, "json read");
        Require(JsonTableParseOnly() == JsonDocumentParseOnly() && JsonTableParseOnly() > 1000, "json parse");
        Require(JsonTableThreeFields() == JsonDocumentThreeFields() && JsonTableThreeFields() > 0, "json three fields");
        Require(JsonTableThreeOfWide() == JsonDocumentThreeOfWide() && JsonTableThreeOfWide() > 0, "json three of thirty fields");
    }

    /// <summary>The triangles the headless backend was handed in the last frame.</summary>
    internal static int DrawnTriangles() =>
        Graphics.backend is HeadlessRenderBackend b ? b.lastFrameItems.Sum(i => i.triangleCount) : -1;

    internal static void Require(bool ok, string what)
    {
        if (!ok) throw new InvalidOperationException($"benchmark result is wrong: {what}");
    }
}
