// TEMP until HashHelpers/StringUtil land
using System.Text;

namespace Durnel.Json;

/// <summary>Prime capacities for the named part of a JSON table.</summary>
internal static class JsonPrimes
{
    /// <summary>
    /// Must stay ascending, because GetPrime returns the first entry that is large enough.
    /// </summary>
    private static readonly int[] Primes =
    {
        3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 353, 431, 521, 631, 761, 919,
        1103, 1327, 1597, 1931, 2333, 2801, 3371, 4049, 4861, 5839, 7013, 8419, 10103, 12143, 14591, 17519,
        21023, 25229, 30293, 36353, 43627, 52361, 62851, 75431, 90523, 108631, 130363, 156437, 187751, 225307,
        270371, 324449, 389357, 467237, 560689, 672827, 807403, 968897, 1162687, 1395263, 1674319, 2009191,
        2411033, 2893249, 3471899, 4166287, 4999559, 5999471, 7199369,
    };

    public static int GetMinPrime() => Primes[0];

    /// <summary>
    /// Gives the smallest table entry not below min (0 gives 3, 8 gives 11) and searches by trial
    /// division only past the last entry.
    /// </summary>
    public static int GetPrime(int min)
    {
        if (min < 0)
            throw new ArgumentException("Arg_HTCapacityOverflow");
        foreach (int p in Primes)
            if (p >= min)
                return p;
        // Setting the low bit starts on an odd number, which IsPrime relies on. Primes one above a
        // multiple of 101 are passed over.
        for (int c = min | 1; c < int.MaxValue; c += 2)
            if (IsPrime(c) && (c - 1) % 101 != 0)
                return c;
        return min;
    }

    public static int ExpandPrime(int size)
    {
        if (size < 1)
            return size;
        // The doubling may wrap as an int, but read as uint it is exact: 1500000000 becomes
        // 3000000000 and takes the cap, while 11 becomes 22 and yields 23.
        uint n = unchecked((uint)(2 * size));
        return n > 2146435068u ? 2146435069 : GetPrime((int)n);
    }

    /// <summary>
    /// Tries odd divisors only, so the candidate must be odd; 4 would pass as prime.
    /// </summary>
    private static bool IsPrime(int candidate)
    {
        int limit = (int)Math.Sqrt(candidate);
        for (int d = 3; d <= limit; d += 2)
            if (candidate % d == 0)
                return false;
        return true;
    }
}

/// <summary>Backslash escaping of names and string values of a JSON table.</summary>
internal static class JsonEscapes
{
    // Control characters from bell (7) to carriage return (13) and their escape letters.
    private const string ControlLetters = "abtnvfr";

    public static void AppendEscaped(StringBuilder sb, string str)
    {
        int copied = 0;
        for (int i = 0; i < str.Length; i++)
        {
            char c = str[i];
            // Newline (10) picks index 3, the letter n. NUL doubles as the "no escape" mark, so a
            // NUL in the text is copied raw.
            char letter = c switch
            {
                '\\' or '"' or '\'' => c,
                >= '\a' and <= '\r' => ControlLetters[c - '\a'],
                _ => '\0',
            };
            if (letter == '\0')
                continue;
            // Flushes the pending plain run, which is empty between adjacent escapes.
            sb.Append(str, copied, i - copied).Append('\\').Append(letter);
            copied = i + 1;
        }
        sb.Append(str, copied, str.Length - copied);
    }

    /// <summary>Resolves the escapes without ever failing; see <see cref="JsonStringCodec.Unescape"/>.</summary>
    public static string Unescape(string str) => JsonStringCodec.Unescape(str);
}
