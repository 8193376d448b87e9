using Durnel.Util;

namespace Pelnor.Zk3.Tests.Foundation;

/// <summary>Modules join the type lookup by name only; a path (or a display name with a code base) is refused.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TypeUtilPathTests
{
    [Theory]
    [InlineData("/tmp/evil.dll")]
    [InlineData("../evil")]
    [InlineData("C:\\evil")]
    [InlineData("evil.dll")]
    [InlineData("Evil, CodeBase=file:///tmp/evil.dll")]
    public void APathIsNeverLoaded(string name)
    {
        var before = TypeUtil.ComAssemblies.ToArray();
        TypeUtil.AddComAssembly(name);
        Assert.Equal(before, TypeUtil.ComAssemblies);
        Assert.DoesNotContain(name, TypeUtil.GetComAssembly());
    }
}
