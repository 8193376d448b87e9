using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Orix.Lua;

public enum LuaApiKind { Function, Variable, Event, Constant, Operator, Indexer }

/// <summary>A parameter or a result in Lua terms; Rest marks the values of a params array.</summary>
public sealed record LuaApiParam(string Name, string Type, bool Optional = false, bool Rest = false);

/// <summary>One overload: called on the class table (static) or on an object, its parameters and its results.</summary>
public sealed record LuaApiSignature(bool Static, LuaApiParam[] Params, LuaApiParam[] Results, string DocId);

/// <summary>
/// A member as scripts see it. Type is the variable's, the event's handler or the indexer's value type (the
/// key type in the indexer's one parameter), an enum constant's value.
/// </summary>
public sealed record LuaApiMember(string Name, LuaApiKind Kind, bool Static, bool ReadOnly, string Type, LuaApiSignature[] Signatures, string DocId);

/// <summary>A class table (or an enum table) of the glue, in the group of the export list that names it.</summary>
public sealed record LuaApiClass(string Group, string GroupNote, string Name, string? Base, bool IsEnum, string DocId, LuaApiMember[] Members);

/// <summary>A class or module registered by hand: its member names only (functions as "f()").</summary>
public sealed record LuaApiHand(string Name, string DocId, string[] Members);

/// <summary>What a bound state holds beyond the export list (see <see cref="LuaApiWriter.Extras"/>).</summary>
public sealed record LuaApiExtras(IReadOnlyDictionary<string, string[]> Members, IReadOnlyList<LuaApiHand> Classes);

/// <summary>
/// Writes the Lua API reference (Markdown) and the annotation file for Lua editors from the glue's export
/// list (the generated LuaApiList) and the summaries of the XML doc comments shipped beside the assemblies.
/// </summary>
public static class LuaApiWriter
{
    public const string ReferenceFile = "lua-api.md", AnnotationFile = "lua-api.lua";

    /// <summary>The summary texts of every XML doc file in folder, by doc comment id.</summary>
    public static Dictionary<string, string> ReadSummaries(string folder)
    {
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Directory.GetFiles(folder, "*.xml").OrderBy(f => f, StringComparer.Ordinal))
        {
            XDocument doc;
            try { doc = XDocument.Load(f); }
            catch (System.Xml.XmlException) { continue; }
            if (doc.Root?.Name != "doc") continue;
            foreach (var m in doc.Root.Descendants("member"))
            {
                var id = (string?)m.Attribute("name");
                var summary = m.Element("summary");
                if (id == null || summary == null) continue;
                string text = Plain(summary);
                if (text.Length > 0) all.TryAdd(id, text);
            }
        }
        return all;
    }

    // <see cref="T:A.B"/> as B, <paramref name="x"/> as x, <c>x</c> as `x`, whitespace as one space
    static string Plain(XElement e)
    {
        var sb = new StringBuilder();
        foreach (var n in e.Nodes())
        {
            switch (n)
            {
                case XText t: sb.Append(t.Value); break;
                case XElement x when x.Name == "see" || x.Name == "seealso":
                {
                    string r = (string?)x.Attribute("cref") ?? (string?)x.Attribute("langword") ?? (string?)x.Attribute("href") ?? "";
                    if (x.Value.Length > 0) { sb.Append(x.Value); break; }
                    int colon = r.IndexOf(':');
                    if (colon >= 0) r = r[(colon + 1)..];
                    int paren = r.IndexOf('(');
                    if (paren >= 0) r = r[..paren];
                    int dot = r.LastIndexOf('.');
                    sb.Append('`').Append(dot >= 0 ? r[(dot + 1)..] : r).Append('`');
                    break;
                }
                case XElement x when x.Name == "paramref" || x.Name == "typeparamref": sb.Append('`').Append((string?)x.Attribute("name")).Append('`'); break;
                case XElement x when x.Name == "c": sb.Append('`').Append(x.Value).Append('`'); break;
                case XElement x: sb.Append(Plain(x)); break;
            }
        }
        return Regex.Replace(sb.ToString(), @"\s+", " ").Trim();
    }

    /// <summary>
    /// What scripts get beyond the export list: by class, the functions and variables registration hooks add to
    /// listed classes (the scene-object API, the extensions of engine classes), and the classes and modules the
    /// custom binding step registers by hand (LuaCmp, LuaServer, CS, ...). bindGenerated binds the generated
    /// glue, bindCustom the custom step, which runs first as in the Lua manager.
    /// </summary>
    public static LuaApiExtras Extras(IReadOnlyList<LuaApiClass> classes, Action<LuaState> bindGenerated, Action<LuaState>? bindCustom)
    {
        using var all = new LuaState();
        bindCustom?.Invoke(all);
        bindGenerated(all);
        all.Start();
        using var generated = new LuaState();
        bindGenerated(generated);
        generated.Start();

        var listed = classes.Where(c => !c.IsEnum).GroupBy(c => c.Name).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        var members = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (name, (names, _)) in Scan(all, listed.Keys))
        {
            var c = listed[name];
            var known = new HashSet<string>(c.Members.Select(m => m.Kind == LuaApiKind.Function ? m.Name + "()" : m.Name), StringComparer.Ordinal);
            var more = names.Where(n => !known.Contains(n)).ToArray();
            if (more.Length > 0) members[name] = more;
        }
        // the globals the custom step adds: its class tables and modules
        var before = Globals(generated);
        var hand = Scan(all, Globals(all).Where(g => !before.Contains(g)))
            .Select(kv => new LuaApiHand(kv.Key, kv.Value.type == null ? "" : "T:" + kv.Value.type.Replace('+', '.'), kv.Value.names))
            .OrderBy(h => h.Name, StringComparer.Ordinal).ToArray();
        return new LuaApiExtras(members, hand);
    }

    static HashSet<string> Globals(LuaState state)
    {
        var text = (string?)state.DoString("""
            local names = {}
            for k, v in pairs(_G) do if type(k) == "string" and type(v) == "table" then names[#names + 1] = k end end
            return table.concat(names, ",")
            """, "=api")[0] ?? "";
        return new HashSet<string>(text.Split(',', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);
    }

    /// <summary>
    /// The member names of the tables at the given paths (functions as "f()", variables as they are) and the
    /// host type a class table stands for; one Lua call for all of them.
    /// </summary>
    static Dictionary<string, (string[] names, string? type)> Scan(LuaState state, IEnumerable<string> paths)
    {
        var list = paths.ToList();
        var found = (string?)state.DoString("""
            local out = {}
            for _, path in ipairs({ ... }) do
              local t = _G
              for part in path:gmatch("[^%.]+") do
                if type(t) ~= "table" then break end
                t = rawget(t, part)
              end
              if type(t) == "table" then
                local names = {}
                for k, v in pairs(t) do
                  if type(k) == "string" and k:sub(1, 1) ~= "." and type(v) == "function" then names[#names + 1] = k .. "()" end
                end
                for _, part in ipairs({ ".get", ".set" }) do
                  local vars = rawget(t, part)
                  if type(vars) == "table" then for k in pairs(vars) do names[#names + 1] = k end end
                end
                local host = rawget(t, ".type")
                out[#out + 1] = path .. "=" .. (host ~= nil and tostring(host) or "") .. "=" .. table.concat(names, ",")
              end
            end
            return table.concat(out, ";")
            """.Replace("{ ... }", "{ " + string.Join(", ", list.Select(n => "\"" + n + "\"")) + " }"), "=api")[0] ?? "";
        var result = new Dictionary<string, (string[] names, string? type)>(StringComparer.Ordinal);
        foreach (var entry in found.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split('=', 3);
            if (parts.Length < 3) continue;
            var names = parts[2].Split(',', StringSplitOptions.RemoveEmptyEntries).Distinct().OrderBy(n => n, StringComparer.Ordinal).ToArray();
            result[parts[0]] = (names, parts[1].Length == 0 ? null : parts[1]);
        }
        return result;
    }

    static IEnumerable<IGrouping<string, LuaApiClass>> Groups(IReadOnlyList<LuaApiClass> classes)
        => classes.GroupBy(c => c.Group).OrderBy(g => g.Key, StringComparer.Ordinal);

    static IEnumerable<LuaApiClass> InGroup(IGrouping<string, LuaApiClass> g) => g.OrderBy(c => c.Name, StringComparer.Ordinal);

    // ------------------------------------------------------------------------------------------
    // Markdown

    public static string Reference(IReadOnlyList<LuaApiClass> classes, IReadOnlyDictionary<string, string> docs, LuaApiExtras? extras = null)
    {
        var extra = extras?.Members ?? new Dictionary<string, string[]>();
        var hand = extras?.Classes ?? [];
        var sb = new StringBuilder();
        sb.Append("# Lua API reference\n\n");
        sb.Append("<!-- Written by `./orix host lua-api` from the export list (src/GameScripts/Exports) and the XML doc comments; do not edit by hand. -->\n\n");
        sb.Append(Intro);
        sb.Append("## Contents\n\n");
        foreach (var g in Groups(classes))
            sb.Append("- [").Append(g.Key).Append("](#").Append(Anchor(g.Key)).Append("): ")
              .Append(string.Join(", ", InGroup(g).Select(c => "`" + c.Name + "`"))).Append('\n');
        if (hand.Count > 0)
            sb.Append("- [").Append(HandHeading).Append("](#").Append(Anchor(HandHeading)).Append("): ").Append(string.Join(", ", hand.Select(h => "`" + h.Name + "`"))).Append('\n');
        sb.Append('\n');
        foreach (var g in Groups(classes))
        {
            sb.Append("## ").Append(g.Key).Append("\n\n");
            var note = g.First().GroupNote;
            if (note.Length > 0) sb.Append(note).Append("\n\n");
            foreach (var c in InGroup(g)) Class(sb, c, docs, extra.TryGetValue(c.Name, out var more) ? more : []);
        }
        if (hand.Count > 0)
        {
            sb.Append("## ").Append(HandHeading).Append("\n\n").Append(HandNote).Append("\n\n");
            foreach (var h in hand)
            {
                sb.Append("### ").Append(h.Name).Append("\n\n");
                sb.Append(h.DocId.Length > 0 ? "*class*" : "*module*").Append(Doc(docs, h.DocId) is { } d ? ". " + d : "").Append("\n\n");
                sb.Append(h.Members.Length == 0 ? "No members of its own." : "- " + string.Join(", ", h.Members.Select(n => "`" + n + "`"))).Append("\n\n");
            }
        }
        return sb.ToString();
    }

    const string Intro = """
        Every class table the glue gives scripts, grouped by subsystem. How to read the forms below:

        - `Class.F(a: number)` is called on the class table, `obj:F(a: number)` on an object (`obj` stands for
          an object of the class). `Class.New(...)` makes an object; components are added to a scene object
          with `AddCmp` instead.
        - `a?: T` may be left out (or nil); `...: T` takes any number of values, or one table of them.
        - `→ T` is the result. Results after the first (`→ boolean, half: number`) are out and ref parameters
          of the host member, given back as extra results in their order; a ref parameter also takes its
          value in.
        - `number` is any Lua number (host integers truncate toward zero); an enum is a number, its table
          holds the names. `string` also takes a number. A nil passes where an object, a string or a
          nullable value (`number?`) is asked for.
        - `T[]` where a parameter asks for one takes a plain Lua table `{ a, b, c }` (entries 1..n) or a
          host array; `table<K, V>` takes a Lua table of pairs or a host dictionary. An entry that does not
          convert is named in the error ("got table with a string at [3]").
        - `Array<T>`, `List<T>` and `Dictionary<K, V>` are host objects: indexed from 0 (`a[0]`), with
          `Length` (arrays) or `Count` and `#a`; writes (`a[0] = 9`) convert the value as a parameter would.
          Lists have `Add(v)`, `Remove(v)`, `Contains(v)`, `Clear()` and `for i, v in list:ipairs() do`
          (i from 0); dictionaries are indexed by their keys (nil for a missing key; a key named like a member,
          such as "Count", only through `TryGetValue`, `Remove` and `Add`) and have `Add(k, v)`,
          `Remove(k)`, `ContainsKey(k)`, `TryGetValue(k)` (→ found, value), `Clear()` and
          `for k, v in dict:pairs() do`.
        - `fun(a: T): R` is a Lua function, called by the host with those arguments.
        - An event is added to and removed from with `obj.ev = obj.ev + f` and `obj.ev = obj.ev - f`.
        - *read-only* members refuse writes ("property 'x' of C is read-only"). Operators listed under a
          class (`+`, `-`, `*`, `/`, unary `-`, `==`, `<`, `<=`) work on its objects as on numbers.
        - Vector2, Vector3, Vector4, Quaternion, Color, Rect and Bounds are plain Lua values
          (`Vector3.New(x, y, z)`, fields `x`, `y`, `z`), copied when they cross.

        The editor annotation file [lua-api.lua](lua-api.lua) holds the same in the form Lua language
        servers read (`---@class`, `---@field`, `---@param`, `---@return`): add the docs folder to the
        server's library paths (`workspace.library`) for completion and type hints.


        """;

    const string HandHeading = "Registered by hand";
    const string HandNote = "The framework's own Lua classes and script modules, registered by the custom binding step before the generated glue: their member names (functions with `()`); the demo's scripts show them in use.";

    static string Anchor(string heading) => Regex.Replace(heading.ToLowerInvariant(), @"[^a-z0-9 -]", "").Replace(' ', '-');

    static string? Doc(IReadOnlyDictionary<string, string> docs, string id) => id.Length > 0 && docs.TryGetValue(id, out var d) ? d : null;

    static void Class(StringBuilder sb, LuaApiClass c, IReadOnlyDictionary<string, string> docs, string[] more)
    {
        sb.Append("### ").Append(c.Name).Append("\n\n");
        sb.Append(c.IsEnum ? "*enum*" : c.Base == null ? "*class*" : $"*class*, base `{c.Base}`");
        var summary = Doc(docs, c.DocId);
        sb.Append(summary == null ? "" : ". " + summary).Append("\n\n");
        if (c.Members.Length == 0 && more.Length == 0) { sb.Append("No members of its own.\n\n"); return; }
        string obj = c.IsEnum ? c.Name : "obj";
        foreach (var m in c.Members)
        {
            string target = m.Static ? c.Name : obj;
            switch (m.Kind)
            {
                case LuaApiKind.Constant:
                    sb.Append("- `").Append(c.Name).Append('.').Append(m.Name).Append("` = ").Append(m.Type).Append('\n');
                    break;
                case LuaApiKind.Variable:
                    sb.Append("- `").Append(target).Append('.').Append(m.Name).Append("`: `").Append(m.Type).Append('`')
                      .Append(m.ReadOnly ? " *read-only*" : "").Append(Note(docs, m.DocId)).Append('\n');
                    break;
                case LuaApiKind.Event:
                    sb.Append("- `").Append(target).Append('.').Append(m.Name).Append("`: event, handler `").Append(m.Type).Append('`').Append(Note(docs, m.DocId)).Append('\n');
                    break;
                case LuaApiKind.Indexer:
                    sb.Append("- `").Append(obj).Append("[key: ").Append(m.Signatures[0].Params[0].Type).Append("]`: `").Append(m.Type).Append("` *read-only*").Append(Note(docs, m.DocId)).Append('\n');
                    break;
                case LuaApiKind.Operator:
                    foreach (var s in m.Signatures)
                        sb.Append("- operator `").Append(OperatorForm(m.Name, s)).Append('`').Append(Note(docs, s.DocId)).Append('\n');
                    break;
                default:
                    foreach (var s in m.Signatures)
                    {
                        sb.Append("- `").Append(s.Static ? c.Name + "." : obj + ":").Append(m.Name).Append('(')
                          .Append(string.Join(", ", s.Params.Select(ParamText))).Append(')');
                        if (s.Results.Length > 0) sb.Append(" → ").Append(string.Join(", ", s.Results.Select(r => r.Name.Length == 0 ? r.Type : r.Name + ": " + r.Type)));
                        sb.Append('`').Append(Note(docs, s.DocId)).Append('\n');
                    }
                    break;
            }
        }
        if (more.Length > 0)
            sb.Append("- registered by hand (forms not listed here; the demo's scripts use them): ").Append(string.Join(", ", more.Select(n => "`" + n + "`"))).Append('\n');
        sb.Append('\n');
    }

    static string Note(IReadOnlyDictionary<string, string> docs, string id) => Doc(docs, id) is { } d ? " — " + d : "";

    static string ParamText(LuaApiParam p) => p.Rest ? "...: " + p.Type : p.Name + (p.Optional ? "?" : "") + ": " + p.Type;

    static readonly Dictionary<string, string> s_symbols = new()
    {
        ["__add"] = "+", ["__sub"] = "-", ["__mul"] = "*", ["__div"] = "/", ["__unm"] = "-", ["__eq"] = "==", ["__lt"] = "<", ["__le"] = "<=",
    };

    static string OperatorForm(string meta, LuaApiSignature s)
    {
        string sym = s_symbols.TryGetValue(meta, out var x) ? x : meta;
        string result = s.Results.Length > 0 ? " → " + s.Results[0].Type : "";
        if (s.Params.Length == 1) return sym + s.Params[0].Type + result;
        return $"{s.Params[0].Type} {sym} {s.Params[1].Type}{result}";
    }

    // ------------------------------------------------------------------------------------------
    // annotations

    static readonly HashSet<string> s_keywords =
    [
        "and", "break", "do", "else", "elseif", "end", "false", "for", "function", "goto", "if", "in", "local", "nil", "not",
        "or", "repeat", "return", "then", "true", "until", "while",
    ];

    static string LuaName(string n) => s_keywords.Contains(n) ? n + "_" : n;

    public static string Annotations(IReadOnlyList<LuaApiClass> classes, IReadOnlyDictionary<string, string> docs, LuaApiExtras? extras = null)
    {
        var extra = extras?.Members ?? new Dictionary<string, string[]>();
        var hand = extras?.Classes ?? [];
        var sb = new StringBuilder();
        sb.Append("---@meta\n");
        sb.Append("-- Written by `./orix host lua-api` from the export list and the XML doc comments; do not edit by hand.\n");
        sb.Append("-- Add this folder to the Lua language server's library paths (workspace.library) for completion and type hints.\n\n");
        sb.Append(Runtime);
        var declared = new HashSet<string>(StringComparer.Ordinal);
        foreach (var g in Groups(classes))
        {
            sb.Append("\n-- ").Append(g.Key).Append(" ----------------------------------------------------------------\n");
            foreach (var c in InGroup(g)) AnnotateClass(sb, c, docs, declared, extra.TryGetValue(c.Name, out var more) ? more : []);
        }
        if (hand.Count > 0)
        {
            sb.Append("\n-- ").Append(HandHeading).Append(" ----------------------------------------------------------------\n");
            foreach (var h in hand)
            {
                sb.Append('\n');
                Describe(sb, Doc(docs, h.DocId));
                sb.Append("---@class ").Append(h.Name).Append('\n');
                foreach (var n in h.Members)
                    sb.Append("---@field ").Append(n.EndsWith("()") ? n[..^2] + " function" : n + " any").Append('\n');
                sb.Append(h.Name).Append(" = {}\n");
            }
        }
        return sb.ToString();
    }

    const string Runtime = """
        ---@class Array<T>: { [integer]: T } A host array: indexed from 0, writes convert the value.
        ---@field Length integer

        ---@class List<T>: { [integer]: T } A host list: indexed from 0, writes convert the value.
        ---@field Count integer
        local List = {}
        ---@param v any
        function List:Add(v) end
        ---@param v any
        ---@return boolean
        function List:Remove(v) end
        ---@param v any
        ---@return boolean
        function List:Contains(v) end
        function List:Clear() end
        ---@return fun(list: any, i: integer): integer, any
        ---@return any
        ---@return integer
        function List:ipairs() end

        ---@class Dictionary<K, V>: { [K]: V } A host dictionary: indexed by its keys, nil for a missing key.
        ---@field Count integer
        local Dictionary = {}
        ---@param k any
        ---@param v any
        function Dictionary:Add(k, v) end
        ---@param k any
        ---@return boolean
        function Dictionary:Remove(k) end
        ---@param k any
        ---@return boolean
        function Dictionary:ContainsKey(k) end
        ---@param k any
        ---@return boolean found
        ---@return any value
        function Dictionary:TryGetValue(k) end
        function Dictionary:Clear() end
        ---@return fun(): any, any
        function Dictionary:pairs() end

        ---@class LuaEvent A host event: add a handler with ev = ev + f, remove it with ev = ev - f.
        ---@operator add(function): LuaEvent
        ---@operator sub(function): LuaEvent

        ---@alias Type table A class table (or what typeof gives).

        ---@param cls table
        ---@return any
        function typeof(cls) end

        """;

    static void Describe(StringBuilder sb, string? doc)
    {
        if (doc != null) sb.Append("---").Append(doc).Append('\n');
    }

    static void AnnotateClass(StringBuilder sb, LuaApiClass c, IReadOnlyDictionary<string, string> docs, HashSet<string> declared, string[] more)
    {
        sb.Append('\n');
        // a nested class lives in its outer table
        var parts = c.Name.Split('.');
        for (int i = 1; i < parts.Length; i++)
        {
            string outer = string.Join(".", parts.Take(i));
            if (declared.Add(outer)) sb.Append(outer).Append(" = ").Append(outer).Append(" or {}\n");
        }
        declared.Add(c.Name);
        Describe(sb, Doc(docs, c.DocId));
        if (c.IsEnum)
        {
            sb.Append("---@enum ").Append(c.Name).Append('\n').Append(c.Name).Append(" = {\n");
            foreach (var m in c.Members.Where(m => m.Kind == LuaApiKind.Constant))
                sb.Append("    ").Append(m.Name).Append(" = ").Append(m.Type).Append(",\n");
            sb.Append("}\n");
        }
        else
        {
            sb.Append("---@class ").Append(c.Name).Append(c.Base != null ? ": " + c.Base : "").Append('\n');
            foreach (var m in c.Members)
            {
                string desc = Doc(docs, m.DocId) is { } d ? " " + d : "";
                switch (m.Kind)
                {
                    case LuaApiKind.Variable:
                        sb.Append("---@field ").Append(m.Name).Append(' ').Append(m.Type).Append(m.ReadOnly ? " (read-only)" : "").Append(desc).Append('\n');
                        break;
                    case LuaApiKind.Event:
                        sb.Append("---@field ").Append(m.Name).Append(" LuaEvent handler ").Append(m.Type).Append(desc).Append('\n');
                        break;
                    case LuaApiKind.Indexer:
                        sb.Append("---@field [").Append(m.Signatures[0].Params[0].Type).Append("] ").Append(m.Type).Append('\n');
                        break;
                    case LuaApiKind.Operator:
                        foreach (var s in m.Signatures.Where(s => m.Name != "__eq"))
                            sb.Append("---@operator ").Append(m.Name[2..]).Append(s.Params.Length > 1 ? "(" + s.Params[1].Type + ")" : "")
                              .Append(s.Results.Length > 0 ? ": " + s.Results[0].Type : "").Append('\n');
                        break;
                }
            }
            foreach (var n in more)
                sb.Append("---@field ").Append(n.EndsWith("()") ? n[..^2] + " function" : n + " any").Append(" (registered by hand)\n");
            sb.Append(c.Name).Append(" = {}\n");
        }
        foreach (var m in c.Members.Where(m => m.Kind == LuaApiKind.Function))
        {
            var first = m.Signatures[0];
            sb.Append('\n');
            Describe(sb, Doc(docs, first.DocId) ?? Doc(docs, m.DocId));
            foreach (var p in first.Params)
                sb.Append("---@param ").Append(p.Rest ? "..." : LuaName(p.Name) + (p.Optional ? "?" : "")).Append(' ').Append(p.Type).Append('\n');
            foreach (var r in first.Results)
                sb.Append("---@return ").Append(r.Type).Append(r.Name.Length > 0 ? " " + LuaName(r.Name) : "").Append('\n');
            foreach (var s in m.Signatures.Skip(1))
                sb.Append("---@overload ").Append(Fun(c, s)).Append('\n');
            string names = string.Join(", ", first.Params.Select(p => p.Rest ? "..." : LuaName(p.Name)));
            string call = s_keywords.Contains(m.Name) ? $"{c.Name}[\"{m.Name}\"] = function({(first.Static ? "" : names.Length > 0 ? "self, " : "self")}{names}) end"
                : $"function {c.Name}{(first.Static ? "." : ":")}{m.Name}({names}) end";
            sb.Append(call).Append('\n');
        }
    }

    static string Fun(LuaApiClass c, LuaApiSignature s)
    {
        var ps = s.Params.Select(p => p.Rest ? "...: " + p.Type : LuaName(p.Name) + (p.Optional ? "?" : "") + ": " + p.Type);
        if (!s.Static) ps = ps.Prepend("self: " + c.Name);
        string results = s.Results.Length == 0 ? "" : ": " + string.Join(", ", s.Results.Select(r => r.Type));
        return "fun(" + string.Join(", ", ps) + ")" + results;
    }

    /// <summary>Writes both files into folder; the names of the files written.</summary>
    public static string[] Write(IReadOnlyList<LuaApiClass> classes, IReadOnlyDictionary<string, string> docs, LuaApiExtras? extras, string folder)
    {
        Directory.CreateDirectory(folder);
        string md = Path.Combine(folder, ReferenceFile), lua = Path.Combine(folder, AnnotationFile);
        File.WriteAllText(md, Reference(classes, docs, extras));
        File.WriteAllText(lua, Annotations(classes, docs, extras));
        return [md, lua];
    }
}
