namespace Pelnor.Zk3.Tests.Lua;

/// <summary>The packed demo with a headless player at its pointer.</summary>
public abstract class PlayedDemoTestBase : PackedDemoTestBase
{
    protected readonly DemoPlayer _player;

    protected PlayedDemoTestBase() => _player = new DemoPlayer(_platform, Frame);

    public override void Dispose()
    {
        _player.Dispose();
        base.Dispose();
    }
}
