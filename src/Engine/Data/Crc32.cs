/*
 * Computes checksums one byte at a time from a 256-entry table that the static initializer builds
 * once.
 */
namespace Orix.Engine;

/// <summary>CRC-32 (reflected, polynomial 0xEDB88320) over payloads of the bundle container.</summary>
internal static class Crc32
{
    static readonly uint[] s_table = BuildTable();

    static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        // Starting value and final XOR are both all ones, so empty data gives 0.
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = s_table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
