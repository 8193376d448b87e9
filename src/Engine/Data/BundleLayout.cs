using System.Text;

namespace Orix.Engine;

/// <summary>Fixed numbers of the container layout, shared by the reader and the writer.</summary>
internal static class BundleLayout
{
    public static ReadOnlySpan<byte> Magic => "ORIX3D"u8;
    public const ushort FormatVersion = 1;
    public const int HeaderSize = 20;      // magic 6, version 2, count 4, table length 4, table crc 4
    public const int TrailerSize = 8;      // asset version 4, checksum 4
    public const int MinEntrySize = 2 + 1 + 2 + 8 + 4 + 4;
    public const int MaxNameBytes = ushort.MaxValue;
    public const int MaxKindBytes = byte.MaxValue;

    public static readonly UTF8Encoding StrictUtf8 = new(false, true);
}
