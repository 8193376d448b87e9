namespace Orix.Lua;

/// <summary>What a fast body gives back: a number, a boolean (written as 1 or 0) or nothing.</summary>
public enum LuaFastResult { Number = 0, Boolean = 1, None = 2 }

/// <summary>
/// The fast path of a host function under the native guard, for members whose Lua arguments are plain
/// numbers, after the host object for instance members. The guard checks the exact shape itself and calls
/// <see cref="Body"/> with the numbers: an unmanaged function
/// <c>int (IntPtr L, [int id,] double a1..ak, double* result)</c> that returns
/// <see cref="Done"/> with its result written, <see cref="Slow"/> to leave the call to the full entry
/// (an object that is not the expected one, say), or for an exception what <see cref="LuaState.Fail"/>
/// returned. Anything else than that exact shape (another count, a table, nil, a foreign userdata) goes to
/// the full entry too, so the texts, positions and overload rules stay the full entry's.
/// </summary>
public readonly unsafe struct LuaFastPath
{
    public const int Done = -1, Slow = -2;

    /// <summary>Numbers a fast body takes at most.</summary>
    public const int MaxNumbers = 4;

    const int Getters = (MaxNumbers + 1) * 6;

    // after the getters' entries: the binders of getter slots, (int kind, int slot, void* body, void* full) -> entry,
    // and of method slots, (int shape, int slot, void* body, void* full) -> entry
    const int SlotBinder = Getters + 2, MethodSlotBinder = Getters + 3;

    internal const int Shapes = Getters + 4;

    public readonly void* Body;
    public readonly int Numbers;
    public readonly bool Self;
    public readonly LuaFastResult Result;

    /// <summary>An instance property's getter: the object alone, extra arguments ignored as its full entry ignores them.</summary>
    public readonly bool Getter;

    public LuaFastPath(void* body, int numbers, bool self, LuaFastResult result)
    {
        if (numbers < 0 || numbers > MaxNumbers) throw new ArgumentOutOfRangeException(nameof(numbers), numbers, $"a fast path takes 0 to {MaxNumbers} numbers");
        if ((uint)result > (uint)LuaFastResult.None) throw new ArgumentOutOfRangeException(nameof(result));
        Body = body;
        Numbers = numbers;
        Self = self;
        Result = result;
    }

    /// <summary>The fast path of an instance property's getter, whose body has the shape of a host object and no numbers.</summary>
    public static LuaFastPath ForGetter(void* body, LuaFastResult result)
    {
        if (result == LuaFastResult.None) throw new ArgumentOutOfRangeException(nameof(result), "a getter gives a value");
        return new LuaFastPath(body, 0, true, result, getter: true);
    }

    LuaFastPath(void* body, int numbers, bool self, LuaFastResult result, bool getter) : this(body, numbers, self, result) => Getter = getter;

    /// <summary>The guard's entry for this shape (numbers * 6 + (host object ? 3 : 0) + result, then the getters').</summary>
    internal int Shape => Getter ? Getters + (int)Result : Numbers * 6 + (Self ? 3 : 0) + (int)Result;

    static readonly Dictionary<(nint Body, nint Full, int Shape), nint> s_slots = new();

    // next free slot: getters by result kind (number, boolean), then methods; -1 once they have run out
    static readonly int[] s_nextSlot = new int[3];

    /// <summary>
    /// The guard's entry with this body and full entry baked in (no upvalues read per call), one slot per
    /// member shared by every state; zero when the slots have run out and the upvalue entry is to be used.
    /// </summary>
    internal nint SlotEntry(delegate* unmanaged<IntPtr, int> full)
    {
        if (Body == null) return 0;
        var key = ((nint)Body, (nint)full, Shape);
        lock (s_slots)
        {
            if (s_slots.TryGetValue(key, out nint entry)) return entry;
            int kind = Getter ? (int)Result : 2;
            if (s_nextSlot[kind] < 0) return 0;
            entry = Getter
                ? ((delegate* unmanaged<int, int, void*, void*, nint>)LuaLibraries.FastEntry(SlotBinder))(kind, s_nextSlot[kind], Body, full)
                : ((delegate* unmanaged<int, int, void*, void*, nint>)LuaLibraries.FastEntry(MethodSlotBinder))(Shape, s_nextSlot[kind], Body, full);
            if (entry == 0) { s_nextSlot[kind] = -1; return 0; }
            s_nextSlot[kind]++;
            s_slots[key] = entry;
            return entry;
        }
    }

    /// <summary>How many results the full entry must declare to match: one for a value, none for nothing.</summary>
    internal int Results => Result == LuaFastResult.None ? 0 : 1;

    /// <summary>
    /// The live host object of a proxy's id, as the guard read it from its box; null for a released or
    /// destroyed object or a closed state, which the full entry then names in its error.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static object? ObjectOf(int id) => ProxyTable.LiveObject(id);

    /// <summary>A number as a 32-bit argument: truncated toward zero, saturated, NaN as 0 (as the full entry's check).</summary>
    public static int ToInt32(double d) => double.IsNaN(d) ? 0 : d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;

    /// <summary>A number as a 64-bit argument, as the full entry's check.</summary>
    public static long ToInt64(double d) => double.IsNaN(d) ? 0 : d >= long.MaxValue ? long.MaxValue : d <= long.MinValue ? long.MinValue : (long)d;
}
