using Orix.Engine;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>The packed demo on its real road against the loopback servers `orix run` starts for it.</summary>
public sealed class DemoRoadTests : PackedDemoTestBase
{
    [Fact]
    public void Debug()
    {
        StartUntilReady();
    }
}
