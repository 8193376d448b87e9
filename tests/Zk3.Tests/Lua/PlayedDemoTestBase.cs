namespace Pelnor.Zk3.Tests.Lua;

/// <summary>The packed demo with a headless player at its pointer.</summary>
public abstract class PlayedDemoTestBase : PackedDemoTestBase
{
    protected readonly DemoPlayer player;

    protected PlayedDemoTestBase() => player = new DemoPlayer(platform, Frame);

    public override void Dispose()
    {
        player.Dispose();
        base.Dispose();
    }
}
