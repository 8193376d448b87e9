/*
 * Turns .proto text into ProtoMessage and ProtoEnum entries of a ProtoSchema. Load drives three
 * steps that must run in order: Tokenize cuts the text into words with line numbers, ParseFile
 * walks them by recursive descent, and Resolve ties fields to the types they name. The steps share
 * the token list, the position in it and the list of unresolved fields, so an instance serves one
 * text. The syntax and package statements affect only the declarations that follow them.
 */
using System.Globalization;
using System.Text;

namespace Orix.Lua;

/// <summary>
/// Reads the part of the .proto language the pb module supports: syntax, package, import (ignored),
/// option (ignored), messages with scalar, enum and message fields, repeated / optional / required,
/// [packed=...], nested messages and enums. Anything else is refused with the line it is on.
/// </summary>
internal sealed class ProtoParser
{
    /// <summary>
    /// A type name missing from this table is taken for a message or enum and left to Resolve.
    /// </summary>
    static readonly Dictionary<string, ProtoKind> s_scalars = new()
    {
        ["double"] = ProtoKind.Double, ["float"] = ProtoKind.Float, ["int32"] = ProtoKind.Int32, ["int64"] = ProtoKind.Int64,
        ["uint32"] = ProtoKind.UInt32, ["uint64"] = ProtoKind.UInt64, ["sint32"] = ProtoKind.SInt32, ["sint64"] = ProtoKind.SInt64,
        ["fixed32"] = ProtoKind.Fixed32, ["fixed64"] = ProtoKind.Fixed64, ["sfixed32"] = ProtoKind.SFixed32,
        ["sfixed64"] = ProtoKind.SFixed64, ["bool"] = ProtoKind.Bool, ["string"] = ProtoKind.String, ["bytes"] = ProtoKind.Bytes,
    };

    /// <summary>
    /// The line is kept with each token for error messages; quoted strings keep their quotes, so
    /// they cannot be mistaken for keywords.
    /// </summary>
    readonly List<(string Text, int Line)> _tokens = [];
    int _pos;
    string _package = "";
    /// <summary>
    /// Stays false when the text has no syntax line. Each message receives it on creation, and the
    /// encoder uses it as the default for packing.
    /// </summary>
    bool _proto3;
    /// <summary>
    /// Scope is the full name of the message that holds the field, the place where the search for
    /// its type begins.
    /// </summary>
    readonly List<(ProtoField Field, string Scope)> _unresolved = [];
    readonly ProtoSchema _schema;

    ProtoParser(string text, ProtoSchema schema)
    {
        _schema = schema;
        Tokenize(text);
    }

    public static void Load(string text, ProtoSchema schema)
    {
        // parse into a scratch schema so a failing text leaves the loaded types untouched
        var scratch = new ProtoSchema();
        // Types loaded earlier are copied in so that the new text can refer to them.
        foreach (var kv in schema.Messages) scratch.Messages[kv.Key] = kv.Value;
        foreach (var kv in schema.Enums) scratch.Enums[kv.Key] = kv.Value;
        var p = new ProtoParser(text, scratch);
        p.ParseFile();
        p.Resolve();
        // Reached only when parsing and resolving succeeded. A type of the same name replaces the
        // earlier entry, while fields bound before keep the object they already hold.
        foreach (var kv in scratch.Messages) schema.Messages[kv.Key] = kv.Value;
        foreach (var kv in scratch.Enums) schema.Enums[kv.Key] = kv.Value;
    }

    void Tokenize(string s)
    {
        int line = 1;
        for (int i = 0; i < s.Length;)
        {
            char c = s[i];
            // Must come before the whitespace test, which would also swallow the newline but not
            // count it.
            if (c == '\n') { line++; i++; continue; }
            if (char.IsWhiteSpace(c)) { i++; continue; }
            // Stops at the newline without consuming it, so the branch above counts the line.
            if (c == '/' && i + 1 < s.Length && s[i + 1] == '/') { while (i < s.Length && s[i] != '\n') i++; continue; }
            if (c == '/' && i + 1 < s.Length && s[i + 1] == '*')
            {
                int end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                if (end < 0) throw Error("unfinished comment", line);
                // Newlines inside the comment are counted here, as the jump past it would skip
                // them and later errors would name the wrong line.
                for (int k = i; k < end; k++) if (s[k] == '\n') line++;
                i = end + 2;
                continue;
            }
            if (c == '"' || c == '\'')
            {
                int end = s.IndexOf(c, i + 1);
                if (end < 0) throw Error("unfinished string", line);
                _tokens.Add((s[i..(end + 1)], line));
                i = end + 1;
                continue;
            }
            // Dots and minus signs belong to words, so pkg.Type, .pkg.Type and -1 each arrive as
            // one token.
            if (char.IsLetterOrDigit(c) || c == '_' || c == '.' || c == '-')
            {
                int start = i;
                while (i < s.Length && (char.IsLetterOrDigit(s[i]) || s[i] is '_' or '.' or '-')) i++;
                _tokens.Add((s[start..i], line));
                continue;
            }
            _tokens.Add((c.ToString(), line));
            i++;
        }
    }

    static LuaException Error(string what, int line) => new($"pb.loadproto: {what} (line {line})");

    /// <summary>
    /// Past the last token this gives that token's line, or 1 for a text without tokens, so errors
    /// at the end still have a place.
    /// </summary>
    int Line => _pos < _tokens.Count ? _tokens[_pos].Line : (_tokens.Count > 0 ? _tokens[^1].Line : 1);
    /// <summary>
    /// The empty string at the end matches no real token. Loops that wait for a closing brace
    /// therefore go on to Next, which throws, instead of spinning forever.
    /// </summary>
    string Peek => _pos < _tokens.Count ? _tokens[_pos].Text : "";
    string Next() => _pos < _tokens.Count ? _tokens[_pos++].Text : throw Error("unexpected end of text", Line);

    void Expect(string t)
    {
        // Read before Next moves on, so the error names the line of the offending token.
        int line = Line;
        string got = Next();
        if (got != t) throw Error($"'{t}' expected, got '{got}'", line);
    }

    void SkipStatement()
    {
        while (Next() != ";") { }
    }

    void ParseFile()
    {
        while (_pos < _tokens.Count)
        {
            int line = Line;
            switch (Next())
            {
                case "syntax":
                    Expect("=");
                    // The token still has its quotes, hence the Trim. Any value other than proto3
                    // leaves the flag false.
                    _proto3 = Next().Trim('"', '\'') == "proto3";
                    Expect(";");
                    break;
                case "package":
                    _package = Next();
                    Expect(";");
                    break;
                case "import":
                case "option":
                    SkipStatement();
                    break;
                case "message": ParseMessage(_package); break;
                case "enum": ParseEnum(_package); break;
                case ";": break;
                case var t: throw Error($"'{t}' is not supported here", line);
            }
        }
    }

    /// <summary>
    /// An empty scope gives the bare name, without a leading dot; scope a.B and name C give a.B.C.
    /// </summary>
    static string Join(string scope, string name) => scope.Length == 0 ? name : scope + "." + name;

    /// <summary>
    /// Entered with the keyword already consumed, and returns after the closing brace. Nested types
    /// recurse with this message's full name as their scope.
    /// </summary>
    void ParseMessage(string scope)
    {
        string name = Join(scope, Next());
        var msg = new ProtoMessage(name, _proto3);
        _schema.Messages[name] = msg;
        Expect("{");
        while (Peek != "}")
        {
            int line = Line;
            string t = Next();
            switch (t)
            {
                case "message": ParseMessage(name); continue;
                case "enum": ParseEnum(name); continue;
                case "option":
                case "reserved":
                case "extensions": SkipStatement(); continue;
                case ";": continue;
                case "oneof":
                case "map":
                case "group":
                case "extend": throw Error($"'{t}' is not supported", line);
            }
            bool repeated = false;
            // Only repeated has an effect; optional and required are accepted and leave the field
            // a single one.
            if (t is "repeated" or "optional" or "required")
            {
                repeated = t == "repeated";
                t = Next();
            }
            if (t.StartsWith("map", StringComparison.Ordinal)) throw Error("'map' is not supported", line);
            string fieldName = Next();
            Expect("=");
            string num = Next();
            // NumberStyles.None refuses signs and spaces. The upper limit is 2^29 - 1, so a number
            // shifted left by three for its key still fits in 32 bits.
            if (!int.TryParse(num, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number < 1 || number > 536870911)
                throw Error($"bad field number '{num}'", line);
            // Null means the option was not given, which the encoder tells apart from an explicit
            // false.
            bool? packed = null;
            if (Peek == "[")
            {
                Next();
                // Every option is read as name = value, but only packed is kept; the others are
                // dropped.
                while (Peek != "]")
                {
                    string opt = Next();
                    if (opt == ",") continue;
                    Expect("=");
                    string val = Next();
                    if (opt == "packed") packed = val == "true";
                }
                Next();
            }
            Expect(";");
            if (msg.ByNumber.ContainsKey(number)) throw Error($"field number {number} used twice in {name}", line);
            // Message is provisional for names that are not scalars; Resolve changes the kind if
            // the name turns out to be an enum.
            var kind = s_scalars.TryGetValue(t, out var k) ? k : ProtoKind.Message;
            var field = new ProtoField(fieldName, number, kind, t, repeated, packed);
            msg.Fields.Add(field);
            // The field goes into both collections: the encoder walks Fields in declaration order,
            // and the decoder finds fields by number.
            msg.ByNumber[number] = field;
            if (kind == ProtoKind.Message) _unresolved.Add((field, name));
        }
        Next();
    }

    void ParseEnum(string scope)
    {
        string name = Join(scope, Next());
        var e = new ProtoEnum(name);
        _schema.Enums[name] = e;
        Expect("{");
        while (Peek != "}")
        {
            int line = Line;
            string t = Next();
            if (t == ";") continue;
            if (t is "option" or "reserved") { SkipStatement(); continue; }
            Expect("=");
            string num = Next();
            // Unlike field numbers, enum values may be negative, so a leading sign is allowed.
            if (!int.TryParse(num, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
                throw Error($"bad enum value '{num}'", line);
            if (Peek == "[") { while (Next() != "]") { } }
            Expect(";");
            e.Values[t] = v;
            // The first name of a number wins. With A = 1 and B = 1, both names encode as 1, and 1
            // decodes as A.
            e.Names.TryAdd(v, t);
        }
        Next();
    }

    /// <summary>Type names are looked up from the innermost scope outwards, as protoc does.</summary>
    void Resolve()
    {
        // Runs after the whole text is parsed, so a field may use a type declared further down.
        foreach (var (f, scope) in _unresolved)
        {
            string tn = f.TypeName;
            string? found = null;
            // A leading dot marks a full name, which is looked up as it stands without trying any
            // scope.
            if (tn.StartsWith('.')) found = tn[1..];
            else
            {
                // For type C in scope a.B the candidates are a.B.C, a.C and C, and the first one
                // known is taken. The empty scope is the last try.
                for (string s = scope; ; s = s.Contains('.') ? s[..s.LastIndexOf('.')] : "")
                {
                    string cand = Join(s, tn);
                    if (_schema.Messages.ContainsKey(cand) || _schema.Enums.ContainsKey(cand)) { found = cand; break; }
                    if (s.Length == 0) break;
                }
            }
            // Messages are tried before enums. Binding to an enum also changes Kind, and with it
            // the wire type from delimited to varint.
            if (found != null && _schema.Messages.TryGetValue(found, out var m)) f.Message = m;
            else if (found != null && _schema.Enums.TryGetValue(found, out var en)) { f.Kind = ProtoKind.Enum; f.Enum = en; }
            else throw new LuaException($"pb.loadproto: unknown type '{tn}' of field {scope}.{f.Name}");
        }
    }
}
