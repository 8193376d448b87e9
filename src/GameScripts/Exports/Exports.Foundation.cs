using Durnel.Util;
using Orix.Lua;

// Checksums and the type lookup of the foundation library.
[LuaExport(typeof(CRC32), Only = new[] { "Calc", "CalcFile", "New", "TIME_OUT_TICKS", "Table", "thread", "crc", "process", "isDone", "isTimeOut", "processMsg" },
    ReadOnly = new[] { "Table", "thread", "crc", "process", "isDone", "isTimeOut", "processMsg" })]
[LuaExport(typeof(TypeUtil), Only = new[] { "GetComAssembly", "AddComAssembly", "RemoveComAssembly", "ClearComAssembly", "GetType" })]
static partial class FoundationExports;
