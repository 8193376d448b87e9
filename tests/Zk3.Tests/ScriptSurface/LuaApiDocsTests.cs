using System.Reflection;
using Orix.Lua;

namespace Pelnor.Zk3.Tests.ScriptSurface;

/// <summary>
/// docs/lua-api.md and docs/lua-api.lua are written from the export list by `./orix lua-api`; a change to the
/// export list or to a doc comment of an exported member without writing them again fails here.
/// </summary>
public sealed class LuaApiDocsTests
{
    static readonly LuaApiClass[] s_classes = LuaApiList.Classes();
    static readonly Dictionary<string, string> s_docs = LuaApiWriter.ReadSummaries(AppContext.BaseDirectory);
    // as ./orix lua-api finds them in bound states
    static readonly LuaApiExtras s_extra = LuaApiWriter.Extras(s_classes, LuaBinder.Bind, LuaBindCustom.Bind);

    static string Docs_(string file)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Orix.slnx"))) return Path.Combine(d.FullName, "docs", file);
        throw new DirectoryNotFoundException("no Orix.slnx above " + AppContext.BaseDirectory);
    }

    public static TheoryData<string> Files => new() { LuaApiWriter.ReferenceFile, LuaApiWriter.AnnotationFile };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_committed_file_is_the_one_the_export_list_gives(string file)
    {
        string expected = file == LuaApiWriter.ReferenceFile ? LuaApiWriter.Reference(s_classes, s_docs, s_extra) : LuaApiWriter.Annotations(s_classes, s_docs, s_extra);
        string path = Docs_(file);
        Assert.True(File.Exists(path), $"docs/{file} is missing: run ./orix lua-api");
        // compare line by line, so the message names the first line that differs
        var want = expected.Split('\n');
        var have = File.ReadAllText(path).Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < Math.Max(want.Length, have.Length); i++)
        {
            string w = i < want.Length ? want[i] : "(end of file)", h = i < have.Length ? have[i] : "(end of file)";
            Assert.True(w == h, $"docs/{file} is out of date with the export list at line {i + 1} (run ./orix lua-api):\n  committed: {h}\n  export list: {w}");
        }
    }

    [Fact]
    public void The_annotation_file_is_Lua_that_loads()
    {
        using var state = new LuaState();
        state.Start();
        state.SetGlobal("text", LuaApiWriter.Annotations(s_classes, s_docs, s_extra));
        // compiled and run in an empty state: the class tables and functions it declares come to exist
        Assert.Equal(true, state.DoString("local f = assert(loadstring(text, '=lua-api.lua')) f() return type(SceneObject.New) == 'function' and KeyCode.Space == 32 and type(NUIWrapGrid.Align) == 'table'")[0]);
    }

    [Fact]
    public void Every_exported_class_has_its_section_and_its_annotation()
    {
        var exported = typeof(LuaBinder).Assembly.GetTypes().SelectMany(t => t.GetCustomAttributes<LuaExportAttribute>()).Select(e => e.Type).Distinct().ToList();
        Assert.True(exported.Count >= 150, "exported classes: " + exported.Count);
        string md = LuaApiWriter.Reference(s_classes, s_docs, s_extra), lua = LuaApiWriter.Annotations(s_classes, s_docs, s_extra);
        var missing = new List<string>();
        foreach (var t in exported)
        {
            var c = s_classes.SingleOrDefault(c => c.DocId == "T:" + (t.IsGenericType ? t.GetGenericTypeDefinition() : t).FullName!.Replace('+', '.') && c.Name.EndsWith(LuaState.ClassName(t)));
            if (c == null) { missing.Add(t.Name + " (not in the list)"); continue; }
            if (!md.Contains("\n### " + c.Name + "\n")) missing.Add(c.Name + " (reference)");
            if (!lua.Contains(c.IsEnum ? "---@enum " + c.Name + "\n" : "---@class " + c.Name)) missing.Add(c.Name + " (annotations)");
        }
        Assert.True(missing.Count == 0, "not covered: " + string.Join(", ", missing));
        // the scene-object API comes from a registration hook, LuaCmp and CS from the custom binding step: named too
        Assert.Contains("`AddCmp()`", md);
        Assert.Contains("---@field AddCmp function (registered by hand)", lua);
        Assert.Contains("\n### LuaCmp\n\n*class*", md);
        Assert.Contains("\n### CS\n\n*module*", md);
        Assert.Contains("---@class LuaServer\n", lua);
    }
}
