using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Orix.Lua.Generator;

/// <summary>
/// Emits LuaBinder.Bind, LuaDelegateFactory.Init and LuaApiList from the export attributes of the compilation:
/// one wrapper per member, overloads told apart by argument count, then by argument types.
/// Each export list is parsed into binding models on its own, so an edit elsewhere (or one that leaves the binding models as
/// they were) reuses the last output.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class BindingGenerator : IIncrementalGenerator
{
    const string ExportAttribute = "Orix.Lua.LuaExportAttribute";

    /// <summary>The step names a generator-driver test reads.</summary>
    public static class Steps
    {
        public const string Parse = "Parse";
        public const string Classes = "Classes";
        public const string AllClasses = "AllClasses";
    }

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var files = context.SyntaxProvider
            .ForAttributeWithMetadataName(ExportAttribute, static (node, _) => node is ClassDeclarationSyntax, static (ctx, ct) => Parser.Parse(ctx, ct))
            .WithTrackingName(Steps.Parse);

        // diagnostics carry source positions, the binding models do not: a moved line reports anew and emits nothing
        context.RegisterSourceOutput(files.Select(static (f, _) => f.Diagnostics), static (spc, diagnostics) =>
        {
            foreach (var d in diagnostics) spc.ReportDiagnostic(d.ToDiagnostic());
        });

        var classes = files.Select(static (f, _) => f.Classes).WithTrackingName(Steps.Classes).Collect().WithTrackingName(Steps.AllClasses);
        context.RegisterSourceOutput(classes, static (spc, lists) =>
        {
            var all = lists.SelectMany(l => l).ToList();
            spc.AddSource("LuaBinder.g.cs", Emitter.Binder(all));
            spc.AddSource("LuaDelegateFactory.g.cs", Emitter.Delegates(all));
            spc.AddSource("LuaApiList.g.cs", Emitter.ApiList(all));
        });
    }
}
