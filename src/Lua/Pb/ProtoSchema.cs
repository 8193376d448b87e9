/*
 * Holds protobuf type descriptions in memory: messages with their fields, enums with their values,
 * and a schema that finds both by full name. A field whose kind is a message or enum can be
 * pointed at its type after construction, since those references and the kind stay writable.
 */
namespace Orix.Lua;

internal enum ProtoKind
{
    Double, Float, Int32, Int64, UInt32, UInt64, SInt32, SInt64, Fixed32, Fixed64, SFixed32, SFixed64,
    Bool, String, Bytes, Message, Enum,
}

internal sealed class ProtoField(string name, int number, ProtoKind kind, string typeName, bool repeated, bool? packed)
{
    public readonly string Name = name;
    public readonly int Number = number;
    public ProtoKind Kind = kind;
    public readonly string TypeName = typeName;
    public readonly bool Repeated = repeated;
    public readonly bool? Packed = packed;
    public ProtoMessage? Message;
    public ProtoEnum? Enum;

    /// <summary>
    /// Computed from the current Kind on each read, so the answer changes if Kind is reassigned.
    /// </summary>
    public bool IsPackable => Kind is not (ProtoKind.String or ProtoKind.Bytes or ProtoKind.Message);
}

internal sealed class ProtoMessage(string fullName, bool proto3)
{
    public readonly string FullName = fullName;
    public readonly bool Proto3 = proto3;
    public readonly List<ProtoField> Fields = [];
    public readonly Dictionary<int, ProtoField> ByNumber = [];
}

internal sealed class ProtoEnum(string fullName)
{
    public readonly string FullName = fullName;
    public readonly Dictionary<string, int> Values = [];
    public readonly Dictionary<int, string> Names = [];
}

/// <summary>Message and enum types loaded into one state, by full name ("pkg.Outer.Inner").</summary>
internal sealed class ProtoSchema
{
    public readonly Dictionary<string, ProtoMessage> Messages = [];
    public readonly Dictionary<string, ProtoEnum> Enums = [];

    /// <summary>
    /// Leading dots are stripped before the lookup, so ".pkg.Outer" finds the key "pkg.Outer"; keys
    /// must therefore be stored without one.
    /// </summary>
    public ProtoMessage Message(string name)
        => Messages.TryGetValue(name.TrimStart('.'), out var m) ? m : throw new LuaException($"pb: unknown message type '{name}'");
}
