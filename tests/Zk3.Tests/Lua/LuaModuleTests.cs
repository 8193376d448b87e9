/*
 * Runs calls on the script modules STR, CS and File inside a started Lua state and compares their
 * answers, errors and warnings. Theory tables hold a Lua expression with its expected text,
 * checked by Check, or a call with part of its error message, checked by Raises; both helpers can
 * start the manager and confirm an empty Lua stack afterwards. The File tests start the manager
 * first and then set path globals, and one builds links and folders around the data folder to see
 * which paths are refused. Misuse shows as a script error, an empty answer or a logged warning,
 * and the tables keep these apart.
 */
using System.Text;
using Durnel.Util;
using Orix.Engine;
using Orix.Lua;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>The script modules STR, CS and File as scripts call them: tables of calls and their results.</summary>
public sealed class LuaModuleTests : LuaThreadTestBase
{
    // Lua expression (its tostring is compared), expected text
    public static TheoryData<string, string> StrCalls => new()
    {
        { "STR.Len('a\\240\\159\\152\\128b')", "4" },
        { "STR.Len(nil)", "0" },
        { "STR.Len('ab', 'c')", "nil" },
        { "STR.FilterEmoji('a\\240\\159\\152\\128b')", "ab" },
        { "STR.FilterEmoji('a\\226\\152\\186b')", "a\u263Ab" },
        { "STR.FilterEmoji()", "" },
        { "STR.UTF8ByteCount('abc')", "3" },
        { "STR.UTF8ByteCount('\\228\\184\\173')", "3" },
        { "STR.UTF8ByteCount('abc', 2)", "1" },
        { "STR.UTF8ByteCount('abc', 3)", "0" },
        { "STR.UTF8ByteCount('\\228\\184\\173ab', 0, 1)", "3" },
        { "STR.UTF8ByteCount('abc', 0, 0)", "0" },
        { "STR.UTF8ByteCount('abc', 0, -1)", "nil" },
        { "STR.UTF8ByteCount('\\240\\159\\152\\128', 0, 1)", "3" },
        { "STR.UTF8ByteCount('\\240\\159\\152\\128x', 0, 2)", "4" },
        { "STR.UTF8ByteCount()", "0" },
        { "STR.LDP('abc', 'abc')", "1" },
        { "string.format('%.3f', STR.LDP('abc', 'abd'))", "0.667" },
        { "STR.LDP('', 'x')", "0" },
        { "STR.LDP(nil, nil)", "1" },
        { "STR.TrimBOM('\\239\\187\\191\\239\\187\\191x') == '\\239\\187\\191x'", "true" },
        { "STR.TrimBOM(nil)", "nil" },
        { "STR.ToBase64(72, 105)", "SGk=" },
        { "STR.ToBase64(328, 105)", "SGk=" },
        { "STR.ToBase64('Hi')", "SGk=" },
        { "STR.ToBase64('')", "nil" },
        { "STR.ToBase64({})", "nil" },
        { "STR.ToBase64(STR.UTF8ToByte('Hi'))", "SGk=" },
        { "STR.Base64ToJson('AQID')", "[1,2,3]" },
        { "STR.Base64ToJson('')", "[]" },
        { "STR.Base64ToJson('***')", "nil" },
        { "STR.ByteToUTF8(STR.Base64ToByte('SGk='))", "Hi" },
        { "STR.ByteToUTF8('Hi')", "nil" },
        { "STR.Base64ToByte('SGk=').length", "2" },
        { "STR.IsMatchCnString('')", "true" },
        { "STR.IsMatchCnString('\\228\\184\\173\\230\\150\\135')", "true" },
        { "STR.IsMatchCnString('\\228\\184\\173a')", "false" },
        { "STR.IsMatchCnString('\\228\\184\\173\\230\\150\\135', 1)", "false" },
        { "STR.IsMatchCnString(5)", "false" },
        { "STR.HasInvChar('a b')", "true" },
        { "STR.HasInvChar('')", "false" },
        { "STR.HasInvChar('ab', nil, 12)", "false" },
        { "STR.HasInvChar('a\\tb', nil, 12)", "true" },
        { "STR.ParseUnicode('\\\\u0041b')", "Ab" },
        { "STR.ParseUnicode('a\\\\')", "a\\" },
        { "STR.ParseUnicode('\\\\u00')", "\\u00" },
        { "STR.ParseUnicode(1)", "nil" },
        { "STR.GetEncoding()", "nil" },
        { "STR.GetEncoding(65001) == STR.UTF8()", "true" },
    };

    /// <summary>
    /// Lengths and positions count UTF-16 units: the four-byte emoji between a and b counts as two,
    /// so Len gives 4. UTF8ByteCount over one unit of that emoji gives 3, the size of the
    /// replacement character for half a pair, and over both units 4. FilterEmoji drops the pair but
    /// keeps U+263A, which is a single unit. TrimBOM removes one mark only, and ToBase64 wraps
    /// numbers to a byte, so 328 acts as 72.
    /// </summary>
    [Theory]
    [MemberData(nameof(StrCalls))]
    public void StrAnswers(string expr, string expected) => Check(expr, expected);

    /// <summary>
    /// Misuse that raises, beside look-alikes above that only answer: Len(nil) is 0 but Len of a
    /// table raises, and IsMatchCnString(5) is false but nil raises.
    /// </summary>
    public static TheoryData<string, string> StrErrors => new()
    {
        { "STR.HasInvChar('a', nil)", "String.HasInvisibleChar arg error" },
        { "STR.HasInvChar('a', 5, 1)", "Font expected" },
        { "STR.Len({})", "string expected" },
        { "STR.IsMatchCnString(nil)", "arg 1 is nil" },
        { "STR.IsMatchCnString('a', 5)", "ArgumentOutOfRangeException" },
        { "STR.GetEncoding('no-such-encoding')", "ArgumentException" },
        { "STR.UTF8ByteCount('abc', 'x')", "number expected" },
    };

    [Theory]
    [MemberData(nameof(StrErrors))]
    public void StrErrorsRaise(string call, string text) => Raises(call, text);

    /// <summary>
    /// GetBit takes the index modulo 32: 34 is bit 2, which is set in 5 (binary 101). Base64ToTable
    /// numbers bits from 1 with the highest first, so byte 128 gives key 1 and byte 1 gives key 8.
    /// Encrypt and Decrypt change the array in place, while UnCompress with the wrong number (9 for
    /// 5) must leave it as it was. Rows with select('#', ...) count results and so tell no result
    /// from a nil.
    /// </summary>
    public static TheoryData<string, string> CsCalls => new()
    {
        { "CS.GetBit(5, 0)", "true" },
        { "CS.GetBit(5, 1)", "false" },
        { "CS.GetBit(5, 34)", "true" },
        { "CS.GetBit(0, 'x')", "false" },
        { "CS.GetBit(5)", "false" },
        { "(function() local t = CS.Base64ToTable(STR.ToBase64(128)) local n = 0 for k in pairs(t) do n = n + 1 end return n == 1 and t[1] end)()", "true" },
        { "(function() local t = CS.Base64ToTable(STR.ToBase64(1)) return t[8] == true and t[1] == nil end)()", "true" },
        { "select('#', CS.Base64ToTable(''))", "0" },
        { "CS.MD5('abc')", "900150983cd24fb0d6963f7d28e17f72" },
        { "CS.MD5(1, 2)", "nil" },
        { "CS.DecryptText()", "" },
        { "(function() local b = STR.UTF8ToByte('data') CS.Encrypt(b) local changed = STR.ByteToUTF8(b) ~= 'data' CS.Decrypt(b) return changed and STR.ByteToUTF8(b) end)()", "data" },
        { "CS.UnCompressText(CS.Compress('a\\0b', 7), 7) == 'a\\0b'", "true" },
        { "CS.UnCompressText(CS.Compress('plain'))", "plain" },
        { "CS.UnCompressText(CS.Compress('base', 3), 3)", "base" },
        { "CS.Compress('').length", "0" },
        { "CS.UnCompressText('')", "" },
        { "CS.UnCompressText('not packed', 3)", "nil" },
        { "(function() local p = CS.Compress('keep', 5) local before = STR.ToBase64(p) CS.UnCompress(p, 9) return STR.ToBase64(p) == before end)()", "true" },
        { "CS.UnCompressText(STR.ToBase64(CS.Compress('b64', 2)), 2, true)", "b64" },
        { "CS.NotNull(SceneObject.New('n'))", "true" },
        { "CS.NotNull('text')", "false" },
        { "CS.IsGo(SceneObject.New('g'))", "true" },
        { "CS.IsGo(SceneObject.New('g').transform)", "false" },
        { "CS.IsGo('g')", "false" },
        { "CS.E2I(KeyCode.Space)", "32" },
        { "CS.E2I(CS.ToEnum('Space', 'Orix.Engine.KeyCode'))", "32" },
        { "CS.E2I(-3)", "-3" },
        { "CS.E2I(1.5)", "nil" },
        { "CS.E2I('Space')", "nil" },
        { "CS.E2I(KeyCode.Space, 1)", "nil" },
        { "CS.Timestamp('no date at all')", "nil" },
        { "CS.Timestamp({})", "nil" },
        { "math.abs(CS.Timestamp() - os.time()) < 5", "true" },
    };

    [Theory]
    [MemberData(nameof(CsCalls))]
    public void CsUtilitiesAnswer(string expr, string expected) => Check(expr, expected);

    [Fact]
    public void DesGoDestroysAComponentsWholeObjectAndNeedsAnArgument()
    {
        StartManager("");
        // The transform is passed, yet the object it belongs to goes. The global go still refers
        // to the destroyed object, and NotNull reports it as gone after the frame.
        State.DoString("go = SceneObject.New('doomed'); CS.DesGo(go.transform)");
        Frame();
        Assert.Equal(false, Eval("CS.NotNull(go)"));
        Raises("CS.DesGo()", "invalid arguments to method: CS.DesGo", started: true);
    }

    /// <summary>
    /// These two raise, while E2I answers nil for 1.5 or a text. 2^40 is a whole number but past
    /// the 32-bit range.
    /// </summary>
    [Theory]
    [InlineData("CS.E2I(nil)", "CS.E2I: nil is no enumeration value")]
    [InlineData("CS.E2I(2^40)", "CS.E2I: 1099511627776 does not fit a 32-bit integer")]
    public void E2IRefusesWhatHasNoIntegerValue(string call, string text) => Raises(call, text);

    [Fact]
    public void TimestampOfADateTextCountsItsOwnZoneRules()
    {
        StartManager("");
        // In zones with summer time, July may have another offset from UTC than the day of the
        // run; the expected seconds use the offset of the date itself.
        var local = new DateTime(2024, 7, 1, 12, 0, 0, DateTimeKind.Local);
        double expected = (local.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds;
        Assert.Equal(expected, Eval($"CS.Timestamp('{local.ToString(System.Globalization.CultureInfo.CurrentCulture)}')"));
    }

    /// <summary>
    /// Plain Lua numbers arrive as doubles, so Abs(-2147483648) takes the double overload and gives
    /// 2147483648. The typed makers cut and wrap: Byte(300) is 300 - 256 = 44, SByte(200) is 200 -
    /// 256 = -56, Int(3.9) is 3. Int gives userdata, not a Lua number, so the type is still known
    /// when the overload is chosen. A missing field, or a type held back such as Process, gives no
    /// result at all.
    /// </summary>
    public static TheoryData<string, string> ReflectCalls => new()
    {
        { "CS.ToEnum('Space', 'Orix.Engine.KeyCode') == KeyCode.Space", "true" },
        { "CS.ToEnum(32, 'Orix.Engine.KeyCode') == KeyCode.Space", "true" },
        { "CS.ToEnum(-5, 'Orix.Engine.KeyCode')", "nil" },
        { "CS.ToEnum('x', 'System.String')", "nil" },
        { "CS.SCall('System.Math', 'Abs', -2147483648)", "2147483648" },
        { "CS.Call('abc', 'ToUpper')", "ABC" },
        { "select('#', CS.GetValue('abc', 'NoSuchField'))", "0" },
        { "CS.GetProperty('abc', 'Length')", "3" },
        { "select('#', CS.SCall('LuaManager', 'DoString', nil, nil))", "0" },
        { "CS.Call(CS.CreateInstance('System.Text.StringBuilder', 'ab'), 'ToString')", "ab" },
        { "CS.GetSValue('LuaManager', 'LUA_Entry')", "entry" },
        { "tostring(CS.Byte(300))", "44" },
        { "tostring(CS.Byte(-1))", "255" },
        { "tostring(CS.SByte(200))", "-56" },
        { "tostring(CS.UInt(-1))", "4294967295" },
        { "tostring(CS.Int(3.9))", "3" },
        { "type(CS.Int(3))", "userdata" },
        { "select('#', CS.GetSValue('System.Diagnostics.Process', 'x'))", "0" },
    };

    [Theory]
    [MemberData(nameof(ReflectCalls))]
    public void ReflectionAnswers(string expr, string expected) => Check(expr, expected);

    [Fact]
    public void TypedNumbersChooseTheirOverload()
    {
        StartManager("");
        Assert.Equal(2147483648.0, Eval("CS.SCall('System.Math', 'Abs', -2147483648)"));
        // The 32-bit form cannot negate its smallest value: the member's own failure is a script error.
        Raises("CS.SCall('System.Math', 'Abs', CS.Int(-2147483648))", "Negating the minimum value", started: true);
        // A missing method raises with its name, unlike a missing field, which gives no result.
        Raises("CS.SCall('System.Math', 'NoSuchMethod')", "NoSuchMethod", started: true);
        Raises("CS.Byte()", "invalid arguments to method: LuaReflect.Byte", started: true);
        Raises("CS.Float('x')", "number expected", started: true);
    }

    // call, warning logged, nothing returned
    public static TheoryData<string, string> ReflectWarnings => new()
    {
        { "CS.GetSValue('No.Such.Type', 'f')", "get cs static field first param mmust [type] or [type name]" },
        { "CS.SetSValue('LuaManager', 'f')", "set cs static field need param (type/type name, field name, value)" },
        { "CS.SCall('LuaManager')", "call cs static method need param (type/type name, method name, param...)" },
        { "CS.SCall('System.Diagnostics.Process', 'Start', 'sh')", "call cs static method first param must [type] or [type name]" },
        { "CS.SCall('System.IO.File', 'Delete', 'x')", "call cs static method first param must [type] or [type name]" },
        { "CS.SCall('System.Environment', 'Exit', CS.Int(1))", "call cs static method first param must [type] or [type name]" },
        { "CS.SCall('System.Reflection.Assembly', 'LoadFrom', 'x.dll')", "call cs static method first param must [type] or [type name]" },
        { "CS.SCall('System.Runtime.InteropServices.Marshal', 'AllocHGlobal', CS.Int(8))", "call cs static method first param must [type] or [type name]" },
        { "CS.SCall('Durnel.IO.KFile', 'Delete', 'x')", "call cs static method first param must [type] or [type name]" },
        { "CS.SCall('Durnel.Util.TypeUtil', 'AddComAssembly', '/tmp/x.dll')", "call cs static method first param must [type] or [type name]" },
        { "CS.GetSProperty('System.Environment', 'CurrentDirectory')", "get cs static property first param mmust [type] or [type name]" },
        { "CS.CreateInstance('System.IO.FileInfo', '/etc/passwd')", "create cs instance param must [type] or [type name]" },
        { "CS.Call(nil, 'ToString')", "call cs instance method target can not be null!" },
        { "CS.Call(STR.UTF8(), 'GetBytes', 'x')", "call cs instance method target can not be null!" },
        { "CS.GetValue(nil, 'x')", "get cs instance field target can not be null!" },
        { "CS.SetProperty('abc', 'Length')", "set cs instance property need param (target, property name, value, index...)" },
    };

    /// <summary>
    /// Each call must return no values, not even nil, and log exactly the given line, so the odd
    /// spellings in the texts are part of the check. A type held back from scripts, such as
    /// System.IO.File, is answered like an unknown name, with the warning about a type or type
    /// name; an encoding object as target gets the warning for a null target.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReflectWarnings))]
    public void MisuseWarnsAndGivesNothing(string call, string warning)
    {
        StartManager("");
        Assert.Equal(0.0, Eval($"select('#', {call})"));
        Assert.Contains(warning, Lines(LogType.Warning));
    }

    // ---- File ----

    string Data(string name) => Path.Combine(Application.persistentDataPath, name).Replace('\\', '/');

    /// <summary>
    /// In each row that writes first, Lua's "and" lets the read run only if the write answered
    /// true. The number after the text must match on reading: written with 7 and read with 8 gives
    /// nil. ReadCETextCRC also gives nil for a file written without the trailer. A missing file
    /// reads as empty text through ReadCEText but as nil through ReadText. Writing empty text
    /// answers false, and ReadText drops a leading byte order mark unless its second argument is
    /// false. PathCombine lets an absolute second part win.
    /// </summary>
    public static TheoryData<string, string> FileRoundTrips => new()
    {
        { "File.WriteCEText(p, 'hello') and File.ReadCEText(p)", "hello" },
        { "File.WriteCEText(p, 'seven', 7) and File.ReadCEText(p, 7)", "seven" },
        { "File.WriteCEText(p, 'zero', 0) and File.ReadCEText(p, 0)", "zero" },
        { "File.WriteCEText(p, 'other', 7) and File.ReadCEText(p, 8)", "nil" },
        { "File.WriteCEText(p, 'ignored', 7, 1) and File.ReadCEText(p, 7, 'x')", "ignored" },
        { "File.WriteCETextCRC(p, 'guarded') and File.ReadCETextCRC(p)", "guarded" },
        { "File.WriteCEText(p, 'no trailer') and File.ReadCETextCRC(p)", "nil" },
        { "File.Write(p, 'a\\0b', 0, true) and File.ReadText(p, true, true) == 'a\\0b'", "true" },
        { "File.Write(p, 'bytes', 7) and STR.ByteToUTF8(File.ReadByte(p, 7))", "bytes" },
        { "File.Write(p, 'crc', false, true) and File.ReadText(p, false, true)", "crc" },
        { "File.WriteText(p, '\\239\\187\\191bom') and File.ReadText(p)", "bom" },
        { "File.WriteText(p, '\\239\\187\\191bom') and File.ReadText(p, false) == '\\239\\187\\191bom'", "true" },
        { "File.WriteByte(p, STR.UTF8ToByte('raw')) and File.ReadText(p)", "raw" },
        { "File.WriteByte(p, 'raw')", "false" },
        { "File.WriteText(p, '')", "false" },
        { "File.WriteCEText(p, '')", "false" },
        { "File.ReadCEText(p)", "" },
        { "File.ReadCETextCRC(p)", "nil" },
        { "File.ReadText(p)", "nil" },
        { "File.ReadText()", "nil" },
        { "File.Length(p)", "0" },
        { "File.Exists(p, p)", "false" },
        { "File.WriteText(p, 'abc') and File.Length(p)", "3" },
        { "File.Extension('name')", "" },
        { "File.Extension('a/b.txt')", ".txt" },
        { "File.NameWithoutExtension('a/b.txt')", "b" },
        { "File.HasExtension('a/b')", "false" },
        { "File.PathCombine('a', 'b')", "a/b" },
        { "File.PathCombine('', 'b')", "b" },
        { "File.PathCombine('a', '/abs')", "/abs" },
        { "File.PathCombine('a')", "nil" },
    };

    [Theory]
    [MemberData(nameof(FileRoundTrips))]
    public void FileRoundTripsAndAnswers(string expr, string expected)
    {
        // The global p can be set only once the state exists. The test does not create the folder
        // t, so a write has to.
        StartManager("");
        State.SetGlobal("p", Data("t/f.dat"));
        // Unlike Check, this has no inner parentheses: tostring fails without an argument, so a
        // bare call must return a value here, even if it is nil.
        Assert.Equal(expected, State.DoString($"return tostring({expr})")[0]);
    }

    [Fact]
    public void AZeroByteFileReadsAsEmptyTextAndIsGone()
    {
        StartManager("");
        string p = Data("zero.txt");
        // An empty file holds nothing to unpack; ReadCEText answers empty text and the file is
        // deleted along the way.
        File.WriteAllBytes(p, []);
        State.SetGlobal("p", p);
        Assert.Equal("", Eval("File.ReadCEText(p)"));
        Assert.False(File.Exists(p));
    }

    [Fact]
    public void AFlippedPayloadByteFailsTheTrailerAndAFailedWriteKeepsTheOldFile()
    {
        StartManager("");
        string p = Data("crc.dat");
        State.SetGlobal("p", p);
        Assert.Equal(true, Eval("File.WriteCETextCRC(p, 'guarded', 0)"));
        // The byte is flipped in the unpacked content, which is then packed again, so unpacking
        // still works and only the check of the trailer can fail. A flip in the packed file could
        // break the unpacking instead and give nil for another reason.
        var plain = Encryption.Decompress(File.ReadAllBytes(p), 0)!;
        plain[0] ^= 1;
        File.WriteAllBytes(p, Encryption.Compress(plain, 0, 0)!);
        Assert.Null(Eval("File.ReadCETextCRC(p, 0)"));
        Assert.Equal(false, Eval("File.WriteCEText(p, '')"));
        Assert.True(File.Exists(p));
    }

    [Fact]
    public void CopyReplacesOnlyWhenAskedAndDirectoriesWork()
    {
        StartManager("");
        State.SetGlobal("a", Data("c/a.txt"));
        State.SetGlobal("b", Data("c/b.txt"));
        State.SetGlobal("d", Data("c"));
        // Without the third argument the copy leaves b as it is and logs a warning that names it;
        // with true it overwrites.
        State.DoString("File.WriteText(a, 'A'); File.WriteText(b, 'B'); File.Copy(a, b)");
        Assert.Equal("B", Eval("File.ReadText(b)"));
        Assert.Contains(Lines(LogType.Warning), l => l.Contains("b.txt"));
        State.DoString("File.Copy(a, b, true)");
        Assert.Equal("A", Eval("File.ReadText(b)"));
        Assert.Equal(2.0, Eval("File.DirFiles(d, '*.txt').length"));
        // The file b is still in the folder, so the delete must take a folder that is not empty.
        State.DoString("File.Delete(a); File.DirDelete(d, true)");
        Assert.Equal(false, Eval("File.DirExists(d)"));
    }

    /// <summary>
    /// The message names the Lua type for plain values and the .NET type for host objects. A number
    /// is not taken as a path, though Lua itself would turn it into text, and File.Write raises for
    /// a wrong content type where WriteByte answers false.
    /// </summary>
    public static TheoryData<string, string> FileErrors => new()
    {
        { "File.Write(p, {})", "arg 2 type error :LUA_TTABLE" },
        { "File.Write(p, 5)", "arg 2 type error :LUA_TNUMBER" },
        { "File.Write(p, STR.UTF8())", "arg 2 type error :System.Text.UTF8Encoding" },
        { "File.ReadText(5)", "FileReadText path can not be empty" },
        { "File.ReadText('')", "FileReadText path can not be empty" },
        { "File.ReadByte({})", "FileReadByte path can not be empty" },
        { "File.Write('', 'x')", "FileWrite path can not be empty" },
        { "File.ReadCEText(p, 'x')", "number expected" },
    };

    [Theory]
    [MemberData(nameof(FileErrors))]
    public void FileArgumentErrorsRaise(string call, string text)
    {
        StartManager("");
        State.SetGlobal("p", Data("e.dat"));
        Raises(call, text, started: true);
    }

    // how the path x (a file) or xdir (a folder) reaches out of the game's folders, a call on it, its empty answer
    public static TheoryData<string, string, string> Refused => new()
    {
        { "outside", "File.WriteText(x, 'owned')", "nil" },
        { "outside", "File.WriteCEText(x, 'owned')", "false" },
        { "outside", "File.ReadText(x)", "nil" },
        { "outside", "File.ReadCEText(x)", "nil" },
        { "outside", "File.Exists(x)", "nil" },
        { "outside", "File.Delete(x)", "nil" },
        { "outside", "File.DirDelete(xdir, true)", "nil" },
        { "outside", "File.Write(x, 'owned')", "nil" },
        { "outside", "File.Copy(x, Data('copied.txt'))", "nil" },
        { "outside", "File.Copy(Data('mine.txt'), x, true)", "nil" },
        { "outside", "File.Move(x, Data('moved.txt'))", "nil" },
        { "outside", "File.DirMove(xdir, Data('moved'))", "nil" },
        { "linked file", "File.ReadText(x)", "nil" },
        { "linked file", "File.WriteText(x, 'owned')", "nil" },
        { "linked file", "File.Write(x, 'owned')", "nil" },
        { "linked file", "File.Copy(Data('mine.txt'), x, true)", "nil" },
        { "linked folder", "File.ReadText(x)", "nil" },
        { "linked folder", "File.WriteText(x, 'owned')", "nil" },
        { "linked folder", "File.DirFiles(xdir)", "nil" },
        { "linked folder", "File.DirDelete(xdir, true)", "nil" },
        { "linked folder", "File.ReadText(Data('linkdir/../') .. outsideFile)", "nil" },
        { "sibling", "File.ReadText(x)", "nil" },
        { "sibling", "File.WriteText(x, 'owned')", "nil" },
        { "sibling", "File.DirFiles(xdir)", "nil" },
        { "packaged", "File.Move(x, Data('moved.txt'))", "nil" },
        { "packaged", "File.DirMove(xdir, Data('moved'))", "nil" },
        { "packaged", "File.Delete(x)", "nil" },
        { "packaged", "File.WriteText(x, 'owned')", "nil" },
        { "pattern", "File.DirFiles(Data(''), '../../' .. outsideName .. '*')", "nil" },
        { "pattern", "File.DirFiles(Data(''), '../../' .. outsideName .. '-dir/*', true)", "nil" },
    };

    /// <summary>
    /// Each row reaches out of the allowed folders in one form; the call must give its empty
    /// answer, leave the outside files as they were and log a warning. WriteCEText answers false
    /// where the other calls come out as nil.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void PathsOutsideTheGamesFoldersAreRefused(string form, string call, string answer)
    {
        StartManager("function Data(name) return dataRoot .. name end");
        string name = "orix-outside-" + Guid.NewGuid().ToString("N");
        string outside = Path.Combine(Path.GetTempPath(), name), outsideDir = outside + "-dir";
        // Shares its leading characters with the data folder, so a comparison of path text without
        // the closing separator would take it for a path inside.
        string sibling = Path.TrimEndingDirectorySeparator(Application.persistentDataPath) + "-other";
        string packagedDir = Path.Combine(Application.dataPath, name);
        var kept = new[] { outside, Path.Combine(outsideDir, "f.txt"), Path.Combine(sibling, "f.txt"), Path.Combine(packagedDir, "f.txt") };
        foreach (var f in kept)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(f)!);
            File.WriteAllText(f, "keep");
        }
        File.WriteAllText(Data("mine.txt"), "mine");
        // Links inside the data folder that lead out: by its text the path is inside, by its
        // target it is not.
        File.CreateSymbolicLink(Data("link.txt"), outside);
        Directory.CreateSymbolicLink(Data("linkdir"), outsideDir);
        try
        {
            State.SetGlobal("dataRoot", Data(""));
            State.SetGlobal("outsideName", name);
            // With this value, "linkdir/../" plus outsideFile stays inside the data folder when
            // the dots are resolved as text, but lands on the real f.txt in the temp folder when
            // the link is followed first.
            State.SetGlobal("outsideFile", Path.GetFileName(outsideDir) + "/f.txt");
            // The last arm serves the pattern rows, where the search pattern climbs out and the
            // folder itself is allowed.
            var (x, xdir) = form switch
            {
                "outside" => (outside, outsideDir),
                "linked file" => (Data("link.txt"), Data("linkdir")),
                "linked folder" => (Data("linkdir/f.txt"), Data("linkdir")),
                "sibling" => (Path.Combine(sibling, "f.txt"), sibling),
                "packaged" => (Path.Combine(packagedDir, "f.txt"), packagedDir),
                _ => (Data(""), Data("")),
            };
            State.SetGlobal("x", x);
            State.SetGlobal("xdir", xdir);
            Assert.Equal(answer, State.DoString($"return tostring(({call}))")[0]);
            foreach (var f in kept) Assert.Equal("keep", File.ReadAllText(f));
            Assert.Contains(Lines(LogType.Warning), l => l.Contains("is outside the game's data and cache folders"));
            // None of the targets inside the data folder may appear. The listing after this counts
            // 1, for mine.txt alone: link.txt matches the pattern too and linkdir leads to f.txt,
            // yet neither is listed.
            Assert.False(File.Exists(Data("moved.txt")) || File.Exists(Data("copied.txt")) || Directory.Exists(Data("moved")));
            // a listing of the data folder does not reach through the link either
            Assert.Equal(1.0, Eval("File.DirFiles(dataRoot, '*.txt', true).length"));
            // Climbs with ".." to a file that does not exist yet, so the refusal cannot depend on
            // finding something there.
            State.SetGlobal("x", Data("../../escape.txt"));
            Assert.Null(Eval("File.WriteText(x, 'owned')"));
            Assert.False(File.Exists(Path.Combine(_root, "escape.txt")));
        }
        finally
        {
            // The links go first; deleting a link leaves its target alone. The other places lie
            // outside the data folder and are removed one by one.
            File.Delete(Data("link.txt"));
            Directory.Delete(Data("linkdir"));
            File.Delete(outside);
            foreach (var dir in new[] { outsideDir, sibling, packagedDir })
                if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    // ---- helpers ----

    void Check(string expr, string expected)
    {
        // The extra pair of parentheses below cuts the answer to one value and turns no result
        // into nil, so an expected nil can mean either. Rows use select('#', ...) where the
        // difference matters.
        StartManager("");
        Assert.Equal(expected, State.DoString($"return tostring(({expr}))")[0]);
        Assert.Equal(0, Top);
    }

    /// <summary>
    /// Throws demands exactly LuaScriptException, not a subclass. Pass started as true when the
    /// test has already started the manager; otherwise it is started here with an empty entry. The
    /// stack must be empty after a raised error too.
    /// </summary>
    void Raises(string call, string text, bool started = false)
    {
        if (!started) StartManager("");
        var e = Assert.Throws<LuaScriptException>(() => State.DoString(call));
        Assert.Contains(text, e.Message);
        Assert.Equal(0, Top);
    }
}
