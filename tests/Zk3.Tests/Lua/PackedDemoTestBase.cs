using Orix.Engine;
using Orix.Tools;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>The demo packed into the test folder and started as the window host starts it.</summary>
public abstract class PackedDemoTestBase : LuaTestBase
{
    readonly GameConfig _config = GameConfig.current;

    public override void Dispose()
    {
        GameConfig.current = _config;
        base.Dispose();
    }

    protected void StartPackedDemo()
    {
        var result = ContentPacker.Pack(DemoGame.Folder(), Path.Combine(root, "demo"));
        GameConfig.current = GameConfig.Load(Path.Combine(result.outFolder, GameConfig.FileName));
        Application.Configure("demo", Path.Combine(root, "user"), result.appFolder);
        PackagedResources.UnmountAll();
        Assert.True(PackagedResources.Mount(result.resourcesFile));
        GameBoot.Start();
    }
}
