using System.Text;

namespace Durnel.Util;

/// <summary>
/// The fixed set of characters the framework treats as displayable: printable ASCII, a selection of
/// the national standard's symbol rows and its Chinese characters, and a few further characters.
/// </summary>
public static class DefaultCharSet
{
    const int NationalCodePage = 936;

    /// <summary>Symbols taken from the symbol rows, as inclusive code point ranges.</summary>
    static readonly (char First, char Last)[] s_symbols =
    {
        ('\u00A4', '\u00A4'), ('\u00A7', '\u00A8'), ('\u00B0', '\u00B1'), ('\u00B7', '\u00B7'), ('\u00D7', '\u00D7'),
        ('\u02C7', '\u02C7'), ('\u02C9', '\u02C9'), ('\u2018', '\u2019'), ('\u201C', '\u201D'), ('\u2032', '\u2033'),
        ('\u2103', '\u2103'), ('\u2116', '\u2116'), ('\u2160', '\u216B'), ('\u2170', '\u2179'), ('\u2190', '\u2193'),
        ('\u221A', '\u221A'), ('\u221D', '\u221E'), ('\u2220', '\u2220'), ('\u2225', '\u2225'), ('\u2227', '\u222B'),
        ('\u222E', '\u222E'), ('\u2234', '\u2237'), ('\u223D', '\u223D'), ('\u2248', '\u2248'), ('\u224C', '\u224C'),
        ('\u2260', '\u2261'), ('\u2264', '\u2265'), ('\u226E', '\u226F'), ('\u2299', '\u2299'), ('\u22A5', '\u22A5'),
        ('\u2312', '\u2312'), ('\u2460', '\u2469'), ('\u2474', '\u249B'), ('\u25A0', '\u25A1'), ('\u25B2', '\u25B3'),
        ('\u25C6', '\u25C7'), ('\u25CB', '\u25CB'), ('\u25CE', '\u25CF'), ('\u2605', '\u2606'), ('\u2640', '\u2640'),
        ('\u2642', '\u2642'), ('\u3001', '\u3003'), ('\u3005', '\u3005'), ('\u3008', '\u3011'), ('\u3014', '\u3017'),
        ('\uFE31', '\uFE31'), ('\uFE33', '\uFE44'), ('\uFE66', '\uFE66'), ('\uFF01', '\uFF5E'), ('\uFFE0', '\uFFE1'),
        ('\uFFE3', '\uFFE3'), ('\uFFE5', '\uFFE5'),
    };

    /// <summary>Chinese characters of the standard's two levels that are left out.</summary>
    static readonly char[] s_excludedHanzi = { '\u737E', '\u7C0B', '\u8FED', '\u9EFE' };

    /// <summary>Chinese characters outside the standard that are displayable too.</summary>
    static readonly char[] s_extraHanzi =
    {
        '\u5172', '\u51C3', '\u56E7', '\u579A', '\u5C4C', '\u5F67', '\u60C7', '\u60E2', '\u69D1', '\u6E49', '\u71DA',
        '\u7374', '\u7390', '\u73A0', '\u777A', '\u794E', '\u7C08', '\u7FC0', '\u8FEC', '\u90C3', '\u9B18', '\u9EFD',
    };

    static readonly HashSet<char> s_displayCharSet = Build();

    internal static int Count => s_displayCharSet.Count;

    /// <summary>True as soon as one code unit of the text is outside the set; false for null or empty text.</summary>
    public static bool HasInvisibleChar(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (char c in text)
        {
            if (!s_displayCharSet.Contains(c)) return true;
        }
        return false;
    }

    static HashSet<char> Build()
    {
        var set = new HashSet<char>(7144);
        for (char c = '\u0021'; c <= '\u007E'; c++) set.Add(c);
        foreach (var (first, last) in s_symbols)
        {
            for (int c = first; c <= last; c++) set.Add((char)c);
        }
        AddNationalHanzi(set);
        foreach (char c in s_extraHanzi) set.Add(c);
        return set;
    }

    /// <summary>Rows 16 to 87 of the national standard, decoded through its code page; empty cells are skipped.</summary>
    static void AddNationalHanzi(HashSet<char> set)
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        var codePage = Encoding.GetEncoding(NationalCodePage);
        Span<byte> cell = stackalloc byte[2];
        Span<char> decoded = stackalloc char[2];
        for (int row = 16; row <= 87; row++)
        {
            for (int column = 1; column <= 94; column++)
            {
                cell[0] = (byte)(0xA0 + row);
                cell[1] = (byte)(0xA0 + column);
                if (codePage.GetChars(cell, decoded) != 1) continue;
                char c = decoded[0];
                if (c < '\u4E00' || c > '\u9FFF' || Array.IndexOf(s_excludedHanzi, c) >= 0) continue;
                set.Add(c);
            }
        }
    }
}
