namespace Orix.Engine;

/// <summary>
/// Shares its full name with an engine type, so type lookup tests can tell which registered module
/// answered a plain name. Nothing refers to it by name.
/// </summary>
internal sealed class YieldInstruction { }
