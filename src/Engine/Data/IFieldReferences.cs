using System.Text.Json;

namespace Orix.Engine;

/// <summary>How engine-object references are written and read where the field model meets one.</summary>
internal interface IFieldReferences
{
    void Write(Utf8JsonWriter w, EngineObject target);

    /// <summary>Returns the object the JSON reference names, or none with <paramref name="error"/> set.</summary>
    EngineObject? Read(JsonElement e, Type fieldType, out string? error);
}
