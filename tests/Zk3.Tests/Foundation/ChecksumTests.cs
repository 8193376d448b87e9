/*
 * Checks the CRC-16, CRC-32 and MD5 routines against published check values, the class library and
 * sums worked out from the exposed table. Range tests compare a partial sum with the sum of just
 * the covered bytes, so they rest on the check values being right. CRC32 also runs as a job on its
 * own thread, and those tests join the thread before they read the result. Failures are observed
 * through captured log messages.
 */
using System.Text;
using Durnel.Util;

namespace Pelnor.Zk3.Tests.Foundation;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, which keeps their
/// messages out of the exact log counts below.
/// </summary>
[Collection(LoggerSinkCollection.Name)]
public class ChecksumTests
{
    /// <summary>
    /// The usual check input for CRC algorithms. It is shared, so tests must not change it.
    /// </summary>
    private static readonly byte[] s_check = Encoding.ASCII.GetBytes("123456789");

    [Fact]
    public void Standard_check_values()
    {
        Assert.Equal(0x906E, CRC.CalculateCRC16(s_check, 0));
        Assert.Equal(0xCBF43926u, CRC32.Calc(s_check, 0, 0));
        Assert.Equal(0x1189, CRC.CRC16_TABLE[1]);
        Assert.Equal(0x77073096u, CRC32.Table[1]);
    }

    [Fact]
    public void The_script_visible_table_gives_the_same_sums_as_the_fast_routine()
    {
        // An odd length leaves a remainder for a routine that takes several bytes per step.
        var data = new byte[4099];
        new Random(3).NextBytes(data);
        // The register starts as all ones and is complemented at the end. Each step indexes the
        // table with the low byte and shifts right, the bit-reflected form of CRC-32.
        uint reg = 0xFFFFFFFF;
        foreach (byte b in data)
            reg = CRC32.Table[(b ^ reg) & 0xFF] ^ (reg >> 8);
        Assert.Equal(~reg, CRC32.Calc(data, 0, 0));
    }

    [Theory]
    [InlineData(0, 0, "123456789")]
    [InlineData(2, 0, "3456789")]
    [InlineData(2, 3, "345")]
    [InlineData(5, 100, "6789")]
    [InlineData(9, 0, "")]
    [InlineData(12, 1, "")]
    [InlineData(-1, 4, "")]
    [InlineData(3, int.MaxValue, "456789")]
    public void Calc_covers_its_range(int from, int count, string covered)
    {
        // A count of 0 means up to the end, and a larger count is clipped: start 5 with count 100
        // covers the last four digits. A start that is negative or at or past the end gives 0. The
        // int.MaxValue row would overflow if start and count were simply added.
        uint expected = covered.Length == 0 ? 0 : CRC32.Calc(Encoding.ASCII.GetBytes(covered), 0, 0);
        Assert.Equal(expected, CRC32.Calc(s_check, from, count));
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("123456789", 3)]
    [InlineData("123456789", 50)]
    public void CRC16_counts(string? text, int count)
    {
        byte[]? data = text == null ? null : Encoding.ASCII.GetBytes(text);
        int expected = text == null || text.Length == 0 ? 0 : CRC.CalculateCRC16(Encoding.ASCII.GetBytes(text[..Math.Min(count == 0 ? text.Length : count, text.Length)]), 0);
        Assert.Equal(expected, CRC.CalculateCRC16(data, count));
    }

    [Fact]
    public void CRC16_trailer_round_trip_and_mismatch()
    {
        byte[]? data = CRC.AddCRC16(new byte[] { 0x41 });
        Assert.Equal(3, data!.Length);
        // The trailer is two bytes with the low byte first, so index 1 holds the low half of the
        // sum.
        Assert.Equal((byte)CRC.CalculateCRC16(new byte[] { 0x41 }, 0), data[1]);
        Assert.True(CRC.CheckAndStripCRC16(ref data));
        Assert.Equal(new byte[] { 0x41 }, data);

        byte[]? spoiled = CRC.AddCRC16(s_check);
        // One changed bit must make the check fail, and a failed check must leave the variable on
        // the same array with its trailer still attached.
        spoiled![4] ^= 0x01;
        byte[]? same = spoiled;
        Assert.False(CRC.CheckAndStripCRC16(ref spoiled));
        Assert.Same(same, spoiled);

        // Two bytes are refused even when they are the sum of nothing.
        byte[]? onlyTrailer = { 0, 0 };
        Assert.False(CRC.CheckAndStripCRC16(ref onlyTrailer));
        byte[] empty = Array.Empty<byte>();
        Assert.Same(empty, CRC.AddCRC16(empty));
        Assert.Null(CRC.AddCRC16(null));
    }

    [Fact]
    public void CalcFile_equals_Calc_over_the_same_bytes()
    {
        using var folder = new TempFolder();
        var data = new byte[300_001];
        new Random(7).NextBytes(data);
        string path = folder.File("f.bin");
        File.WriteAllBytes(path, data);

        Assert.Equal(CRC32.Calc(data, 0, 0), CRC32.CalcFile(path));
    }

    [Fact]
    public void CalcFile_reads_no_further_than_the_length_at_the_start()
    {
        // /dev/zero reports no length and never ends: the sum is that of no bytes, at once.
        var job = new CRC32("/dev/zero");
        // The time limit turns an endless read into a failed test instead of a hung run.
        Assert.True(job.thread.Join(TimeSpan.FromSeconds(60)), "CalcFile followed an endless file");
        Assert.Equal(0u, job.crc);
    }

    [Fact]
    public void CalcFile_of_a_missing_file_logs_and_gives_0()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        string path = folder.File("none.bin");

        Assert.Equal(0u, CRC32.CalcFile(path));
        Assert.Equal(0u, CRC32.CalcFile(null));
        // Single also proves that the null path gives 0 without logging.
        string message = (string)log.Messages.Single()!;
        Assert.StartsWith("CalculateCRC32 For " + path + " Error:", message);
        Assert.Contains(nameof(FileNotFoundException), message);
    }

    [Fact]
    public void Jobs_end_with_the_sum_of_their_input()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        string path = folder.File("f.bin");
        File.WriteAllBytes(path, s_check);

        // The job for the missing file ends like the others, done with full progress and an empty
        // message, so isDone does not tell success from failure.
        var jobs = new[] { new CRC32(path), new CRC32(s_check, 0, 0), new CRC32(folder.File("none")) };
        foreach (var job in jobs)
        {
            job.thread.Join();
            Assert.True(job.isDone);
            Assert.False(job.isTimeOut);
            Assert.Equal(1f, job.process);
            Assert.Equal("", job.processMsg);
        }
        Assert.Equal(new[] { 0xCBF43926u, 0xCBF43926u, 0u }, jobs.Select(j => j.crc));
    }

    /// <summary>
    /// Texts of 62 and 80 bytes need two 64-byte blocks once padding is added, so the suite covers
    /// chaining as well as single blocks.
    /// </summary>
    public static TheoryData<string, string> Md5Suite => new()
    {
        { "", "d41d8cd98f00b204e9800998ecf8427e" },
        { "a", "0cc175b9c0f1b6a831c399e269772661" },
        { "abc", "900150983cd24fb0d6963f7d28e17f72" },
        { "message digest", "f96b697d7cb7938d525a2f31aaf161d0" },
        { "abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b" },
        { "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d174ab98d277d9f5a5611c2c9f419d9f" },
        { "12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a" },
    };

    [Theory]
    [MemberData(nameof(Md5Suite))]
    public void Md5_reference_suite(string text, string digest) => Assert.Equal(digest, MD5.GetMd5String(text));

    [Fact]
    public void Md5_hashes_utf8_and_agrees_with_the_class_library_across_block_edges()
    {
        string text = "grüße 世界";
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(text))), MD5.GetMd5String(text));

        using var md5 = MD5.Create();
        var random = new Random(11);
        // Padding takes one byte plus an 8-byte length. 55 + 9 = 64 just fills a block and 56
        // needs a second one; 119 and 120 repeat that edge one block later. The start offset of 3
        // also checks that leading bytes are left out.
        foreach (int length in new[] { 55, 56, 63, 64, 65, 119, 120, 1000 })
        {
            var data = new byte[length + 3];
            random.NextBytes(data);
            Assert.Equal(System.Security.Cryptography.MD5.HashData(data.AsSpan(3)), md5.ComputeHash(data, 3, length));
        }
        Assert.Throws<ArgumentNullException>(() => MD5.GetMd5String(null!));
    }
}
