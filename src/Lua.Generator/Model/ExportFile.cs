namespace Orix.Lua.Generator;

/// <summary>What one export list contributes: its classes, and what the reading found wrong.</summary>
sealed record ExportFile(EquatableArray<ClassSpec> Classes, EquatableArray<DiagnosticInfo> Diagnostics);
