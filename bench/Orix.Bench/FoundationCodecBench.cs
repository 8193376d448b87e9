using System.IO.Compression;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Durnel.Json;
using Durnel.Util;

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
    }

    /// <summary>Roughly 1 MiB of a version list: the same keys over and over, values partly random.</summary>
    private static string VersionList(Random random, int size)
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
              .Append("\"tag\":").Append(random.Next(8)).Append(',')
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

    [Benchmark(Baseline = true), BenchmarkCategory("decode 1 MiB")]
    public byte[] GZipStreamDecode()
    {
        using var gzip = new GZipStream(new MemoryStream(_gzip), CompressionMode.Decompress);
        var output = new MemoryStream();
        gzip.CopyTo(output);
        return output.ToArray();
    }

    [Benchmark, BenchmarkCategory("decode 1 MiB")]
    public byte[] CeDecode()
    {
        byte[] plain = Encryption.Decompress(_ce, Stride)!;
        // Decompress unscrambles in place; scramble back for the next round (a few hundred bytes touched).
        Encryption.Encrypt(_ce, Stride);
        return plain;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("crc32 64 MiB")]
    public uint HashingCrc32() => System.IO.Hashing.Crc32.HashToUInt32(_big);

    [Benchmark, BenchmarkCategory("crc32 64 MiB")]
    public uint Crc32Calc() => CRC32.Calc(_big, 0, 0);

    [Benchmark(Baseline = true), BenchmarkCategory("json 1 MiB")]
    public int JsonDocumentParse()
    {
        using var document = JsonDocument.Parse(_versionList);
        return document.RootElement.GetArrayLength();
    }

    [Benchmark, BenchmarkCategory("json 1 MiB")]
    public int JsonTableRead() => new JsonTable(_versionList).ArrayCount;
}
