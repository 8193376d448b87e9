namespace Durnel.Util;

/// <summary>Prime bucket counts shared by every chained hash table of the framework.</summary>
public static class HashHelpers
{
    /// <summary>A searched prime p is skipped when p - 1 is a multiple of this, to keep hashes spread.</summary>
    public const int HashPrime = 101;

    /// <summary>The largest bucket count ever handed out.</summary>
    public const int MaxPrimeArrayLength = 0x7FEFFFFD;

    public static readonly int[] _Primes =
    {
        3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 353, 431, 521, 631, 761, 919,
        1103, 1327, 1597, 1931, 2333, 2801, 3371, 4049, 4861, 5839, 7013, 8419, 10103, 12143, 14591,
        17519, 21023, 25229, 30293, 36353, 43627, 52361, 62851, 75431, 90523, 108631, 130363, 156437,
        187751, 225307, 270371, 324449, 389357, 467237, 560689, 672827, 807403, 968897, 1162687, 1395263,
        1674319, 2009191, 2411033, 2893249, 3471899, 4166287, 4999559, 5999471, 7199369,
    };

    /// <summary>Trial division by odd divisors; meant for odd candidates.</summary>
    public static bool IsPrime(int candidate)
    {
        if ((candidate & 1) == 0) return candidate == 2;
        int limit = (int)Math.Sqrt(candidate);
        for (int divisor = 3; divisor <= limit; divisor += 2)
        {
            if (candidate % divisor == 0) return false;
        }
        return true;
    }

    public static int GetPrime(int min)
    {
        if (min < 0) throw new ArgumentException("Arg_HTCapacityOverflow");
        foreach (int prime in _Primes)
        {
            if (prime >= min) return prime;
        }
        for (int c = min | 1; c < int.MaxValue; c += 2)
        {
            if (IsPrime(c) && (c - 1) % HashPrime != 0) return c;
        }
        return min;
    }

    public static int GetMinPrime() => _Primes[0];

    /// <summary>The bucket count to grow to: a prime at least twice the size, capped below the array limit.</summary>
    public static int ExpandPrime(int size)
    {
        if (size < 1) return size;
        int doubled = unchecked(2 * size);
        if ((uint)doubled > MaxPrimeArrayLength - 1) return MaxPrimeArrayLength;
        return GetPrime(doubled);
    }
}
