using System.Reflection;

namespace Orix.Window.Tests;

/// <summary>
/// The layers as the compiled assemblies reference each other: the platform never reaches up into
/// the framework, and only the window backend talks to Raylib. Lives here because this project
/// carries every assembly of the build.
/// </summary>
public sealed class LayeringTests
{
    static readonly string[] s_platform =
        { "Orix.Engine", "Orix.Engine.Canvas", "Orix.Engine.Toolkit", "Orix.Engine.Tween", "Orix.Engine.Raylib", "Orix.Lua", "Orix.Net" };

    static readonly string[] s_above = { "Pelnor.Zk3", "GameScripts", "Orix.Tools", "Orix.Host" };

    const string WindowBackend = "Orix.Engine.Raylib";

    static Assembly Load(string name) => Assembly.Load(new AssemblyName(name));

    static string[] References(string name) => Load(name).GetReferencedAssemblies().Select(r => r.Name!).ToArray();

    public static TheoryData<string> PlatformAssemblies() => new(s_platform);

    public static TheoryData<string> AllAssemblies() => new(s_platform.Concat(s_above));

    [Theory]
    [MemberData(nameof(PlatformAssemblies))]
    public void A_platform_assembly_references_nothing_above_the_platform(string name)
    {
        var refs = References(name);
        Assert.Empty(refs.Intersect(s_above));
    }

    [Theory]
    [MemberData(nameof(AllAssemblies))]
    public void Only_the_window_backend_references_Raylib(string name)
    {
        bool raylib = References(name).Any(r => r.StartsWith("Raylib", StringComparison.Ordinal));
        Assert.Equal(name == WindowBackend, raylib);
    }

    [Fact]
    public void The_framework_references_the_platform_and_not_the_tools_or_host()
    {
        var refs = References("Pelnor.Zk3");
        Assert.Contains("Orix.Engine", refs);
        Assert.Contains("Orix.Lua", refs);
        Assert.DoesNotContain("Orix.Tools", refs);
        Assert.DoesNotContain("Orix.Host", refs);
        Assert.DoesNotContain("GameScripts", refs);
    }
}
