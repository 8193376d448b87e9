/*
 * Runs BindingGenerator over a small in-memory compilation of Host.cs and Exports.cs, and checks
 * what a second run recomputes and which warnings a first run gives. Compile builds the
 * compilation, Driver makes a driver that records its steps, and Edit swaps the Exports.cs tree
 * while the Host.cs tree stays the same instance. The rerun test compares two results from one
 * chain of drivers through Reasons and Text. The expected warning positions are counted from the
 * two source constants, so a line added to either one can move them.
 */
extern alias generator;
using System.Collections.Immutable;
using System.Reflection;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using BindingGenerator = generator::Orix.Lua.Generator.BindingGenerator;

namespace Orix.Lua.Generator.Tests;

/// <summary>The generator run by a driver on a small export: what a rerun reuses, and what it reports.</summary>
public sealed class IncrementalTests
{
    const string Host = """
        namespace Host;
        public class Lamp
        {
            public float level;
            public bool On(int times) => times > 0;
            public static T Make<T>() where T : new() => new T();
            public static void Hook(Orix.Lua.LuaState state) { }
        }
        """;

    const string ExportList = """
        using Orix.Lua;

        // Lamps
        [LuaExport(typeof(Host.Lamp), Hooks = new[] { "Host.Lamp.Hook", "Nowhere.Missing" })]
        static partial class LampExports;
        """;

    /// <summary>
    /// The runtime's own assembly list supplies the references; the assembly of LuaExportAttribute
    /// is added so that the attribute in ExportList resolves.
    /// </summary>
    static readonly MetadataReference[] s_references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
        .Split(Path.PathSeparator).Where(p => Path.GetFileName(p).StartsWith("System.") || Path.GetFileName(p) is "mscorlib.dll" or "netstandard.dll")
        .Append(typeof(LuaExportAttribute).Assembly.Location)
        .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p)).ToArray();

    /// <summary>
    /// Shared by the trees and the driver, because Roslyn refuses a compilation whose trees differ
    /// in language version.
    /// </summary>
    static readonly CSharpParseOptions s_options = CSharpParseOptions.Default.WithLanguageVersion(LanguageVersion.Latest);

    static CSharpCompilation Compile(string exports) => CSharpCompilation.Create("LampGame",
        [CSharpSyntaxTree.ParseText(Host, s_options, "Host.cs"), CSharpSyntaxTree.ParseText(exports, s_options, "Exports.cs")],
        s_references, new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true));

    /// <summary>
    /// Step tracking must be on, or no steps are recorded and Reasons has nothing to look up.
    /// </summary>
    static GeneratorDriver Driver() => CSharpGeneratorDriver.Create([new BindingGenerator().AsSourceGenerator()], parseOptions: s_options,
        driverOptions: new GeneratorDriverOptions(IncrementalGeneratorOutputKind.None, trackIncrementalGeneratorSteps: true));

    static CSharpCompilation Edit(CSharpCompilation c, string exports)
        => c.ReplaceSyntaxTree(c.SyntaxTrees.Single(t => t.FilePath == "Exports.cs"), CSharpSyntaxTree.ParseText(exports, s_options, "Exports.cs"));

    static IncrementalStepRunReason[] Reasons(GeneratorRunResult run, string step)
        => run.TrackedSteps[step].SelectMany(s => s.Outputs).Select(o => o.Reason).ToArray();

    static string Text(GeneratorRunResult run, string hint) => run.GeneratedSources.Single(s => s.HintName == hint).SourceText.ToString();

    public static TheoryData<string, string, IncrementalStepRunReason> Reruns => new()
    {
        // the same compilation again: every step is reused
        { "nothing changed", ExportList, IncrementalStepRunReason.Cached },
        // a blank line and spaces move the attribute: the export list is read again and its binding models compare equal
        { "whitespace", ExportList.Replace("// Lamps\n", "// Lamps\n\n   \n").Replace("typeof(Host.Lamp),", "typeof(Host.Lamp),    "), IncrementalStepRunReason.Unchanged },
        // a real edit reaches the binding models
        { "a hook fewer", ExportList.Replace(", \"Nowhere.Missing\"", ""), IncrementalStepRunReason.Modified },
    };

    [Theory]
    [MemberData(nameof(Reruns))]
    public void A_rerun_reuses_the_specs_unless_the_export_says_something_new(string edit, string exports, IncrementalStepRunReason expected)
    {
        var first = Compile(ExportList);
        // A driver is immutable: the one returned here holds the cache, and the rerun has to start
        // from it.
        var driver = Driver().RunGenerators(first);
        var before = driver.GetRunResult().Results.Single();
        // The unchanged case passes the very same compilation, since a freshly parsed tree counts
        // as new input even when its text is equal.
        var second = exports == ExportList ? first : Edit(first, exports);
        var after = driver.RunGenerators(second).GetRunResult().Results.Single();

        Assert.True(Reasons(after, BindingGenerator.Steps.Classes).All(r => r == expected), $"{edit}: {string.Join(", ", Reasons(after, BindingGenerator.Steps.Classes))}");
        if (expected == IncrementalStepRunReason.Modified)
        {
            // The binder writes a line for a missing hook, so dropping Nowhere.Missing must change
            // its text.
            Assert.NotEqual(Text(before, "LuaBinder.g.cs"), Text(after, "LuaBinder.g.cs"));
            return;
        }
        // nothing new reaches the output step: the files are the ones written before
        Assert.All(Reasons(after, BindingGenerator.Steps.AllClasses), r => Assert.Contains(r, new[] { IncrementalStepRunReason.Cached, IncrementalStepRunReason.Unchanged }));
        foreach (var hint in new[] { "LuaBinder.g.cs", "LuaDelegateFactory.g.cs", "LuaApiList.g.cs" })
            Assert.Equal(Text(before, hint), Text(after, hint));
    }

    [Fact]
    public void A_missing_hook_and_a_member_that_cannot_be_bound_are_warnings_at_their_source()
    {
        var run = Driver().RunGenerators(Compile(ExportList)).GetRunResult();
        var found = run.Diagnostics.Select(d => (d.Id, d.Severity, d.GetMessage(), Path.GetFileName(d.Location.GetLineSpan().Path), d.Location.GetLineSpan().StartLinePosition.Line)).ToList();

        // The exact count also shows that level, On and the valid Hook raise no diagnostic.
        Assert.Equal(2, found.Count);
        Assert.Contains(("ORIX001", DiagnosticSeverity.Warning,
            "The hook 'Nowhere.Missing' of the export of Lamp is not a static method taking the LuaState in this build; the class is bound without it", "Exports.cs", 3), found);
        Assert.Contains(("ORIX002", DiagnosticSeverity.Warning,
            "Lamp.Make is not bound: it is generic; exclude it from the export or change its type", "Host.cs", 5), found);
        // the missing hook is still written down where the hooks run
        Assert.Contains("// Nowhere.Missing: not in this build", run.Results.Single().GeneratedSources.Single(s => s.HintName == "LuaBinder.g.cs").SourceText.ToString());
    }
}
