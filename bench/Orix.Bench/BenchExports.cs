using Orix.Lua;

// The bench's own export list: the generated glue for the call benchmarks.
[LuaExport(typeof(Orix.Bench.BenchTarget))]
static partial class BenchExports;
