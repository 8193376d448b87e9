namespace Durnel.Util;

/// <summary>CRC-16/X-25 and the two-byte trailer (low byte first) built on it.</summary>
public static class CRC
{
    /// <summary>Table of the reflected polynomial 0x8408.</summary>
    public static readonly ushort[] CRC16_TABLE = BuildTable();

    private static ushort[] BuildTable()
    {
        var table = new ushort[256];
        for (int i = 0; i < 256; i++)
        {
            int c = i;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? (c >> 1) ^ 0x8408 : c >> 1;
            table[i] = (ushort)c;
        }
        return table;
    }

    /// <summary>The CRC of the first count bytes; count of 0 or less means the whole array.</summary>
    public static int CalculateCRC16(byte[]? data, int count)
    {
        if (data == null)
            return 0;
        int end = count <= 0 || count > data.Length ? data.Length : count;
        if (end == 0)
            return 0;
        int reg = 0xFFFF;
        for (int i = 0; i < end; i++)
            reg = (reg >> 8) ^ CRC16_TABLE[(data[i] ^ reg) & 0xFF];
        return ~reg & 0xFFFF;
    }

    /// <summary>A new array holding data and its CRC; an empty array is returned as it is.</summary>
    public static byte[]? AddCRC16(byte[]? data)
    {
        if (data == null || data.Length == 0)
            return data;
        int crc = CalculateCRC16(data, 0);
        var result = new byte[data.Length + 2];
        Buffer.BlockCopy(data, 0, result, 0, data.Length);
        result[data.Length] = (byte)crc;
        result[data.Length + 1] = (byte)(crc >> 8);
        return result;
    }

    /// <summary>When the trailer matches, replaces the caller's array by one without it.</summary>
    public static bool CheckAndStripCRC16(ref byte[]? data)
    {
        if (data == null || data.Length <= 2)
            return false;
        int n = data.Length - 2;
        int stored = data[n] | (data[n + 1] << 8);
        if (CalculateCRC16(data, n) != stored)
            return false;
        data = data.AsSpan(0, n).ToArray();
        return true;
    }
}
