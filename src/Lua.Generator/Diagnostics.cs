using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Orix.Lua.Generator;

/// <summary>What the binding step tells the build instead of leaving a member or hook out in silence.</summary>
static class Diagnostics
{
    const string Category = "Orix.Lua.Binding";

    public static readonly DiagnosticDescriptor HookNotFound = new(
        "ORIX001", "Binding hook not found",
        "The hook '{0}' of the export of {1} is not a static method taking the LuaState in this build; the class is bound without it",
        Category, DiagnosticSeverity.Warning, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor MemberSkipped = new(
        "ORIX002", "Exported member not bound",
        "{0}.{1} is not bound: {2}; exclude it from the export or change its type",
        Category, DiagnosticSeverity.Warning, isEnabledByDefault: true);
}

/// <summary>Where a diagnostic points, held as plain values so a model that carries it stays comparable.</summary>
sealed record LocationInfo(string Path, TextSpan Span, LinePositionSpan Lines)
{
    public static LocationInfo? From(Location? location)
        => location == null || location.SourceTree == null ? null : new(location.SourceTree.FilePath, location.SourceSpan, location.GetLineSpan().Span);

    public Location ToLocation() => Location.Create(Path, Span, Lines);
}

/// <summary>A diagnostic found while reading an export, reported after the reading.</summary>
sealed record DiagnosticInfo(DiagnosticDescriptor Descriptor, LocationInfo? Location, EquatableArray<string> Arguments)
{
    public static DiagnosticInfo Create(DiagnosticDescriptor descriptor, Location? location, params string[] arguments)
        => new(descriptor, LocationInfo.From(location), arguments.ToEquatableArray());

    public Diagnostic ToDiagnostic() => Diagnostic.Create(Descriptor, Location?.ToLocation(), Arguments.ToArray<string>());
}
