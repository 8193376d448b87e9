/*
 * Covers how the start-up object Main and its CoreModule singletons come to life, replace each
 * other and go away. ProbeMain creates ProbeModule in its OnInit, so adding ProbeMain to an object
 * is enough to run the start-up path, while one test uses the real GameBoot.Start. Counters in the
 * two probes show how often the hooks ran. Destruction is checked after a Frame call, since
 * replaced objects are expected to be gone by then.
 */
using Orix.Engine;

namespace Pelnor.Zk3.Tests.App;

public sealed class ProbeModule : CoreModule<ProbeModule>
{
    public int inits;
    /// <summary>
    /// Passes the value on to _hold, which decides whether this instance gives way to a second one.
    /// </summary>
    public bool hold { set => _hold = value; }

    protected override void OnInit() => inits++;
}

public sealed class ProbeMain : Main
{
    public int disposed;

    protected override void OnInit() => CoreModule<ProbeModule>.Init();

    protected override void OnDispose() => disposed++;
}

public sealed class StartupTests : AppTestBase
{
    public enum Setup { Nothing, TemplateWithComponent, TemplateWithout, PlacedBeforeMain }

    /// <summary>
    /// A module made or loaded during start-up ends up under main with two OnInit runs. One already
    /// placed in the scene keeps its own name and parent and has a single run.
    /// </summary>
    [Theory]
    [InlineData(Setup.Nothing, 2, true, "ProbeModule", "no object template [ProbeModule]")]
    [InlineData(Setup.TemplateWithComponent, 2, true, "ProbeModule", null)]
    [InlineData(Setup.TemplateWithout, 2, true, "ProbeModule", "object template [ProbeModule] dose not contains the component")]
    [InlineData(Setup.PlacedBeforeMain, 1, false, "placed", null)]
    public void Module_is_found_loaded_or_made(Setup setup, int inits, bool underMain, string name, string? line)
    {
        SceneObject? template = null;
        // The loader answers null for other module names, and it keeps the copy in template so
        // that its fate can be checked at the end.
        if (setup == Setup.TemplateWithComponent) CoreModule.templateLoader = n => n == "ProbeModule" ? template = new SceneObject("copy", typeof(ProbeModule)) : null;
        if (setup == Setup.TemplateWithout) CoreModule.templateLoader = n => n == "ProbeModule" ? template = new SceneObject("copy") : null;
        if (setup == Setup.PlacedBeforeMain) new SceneObject("placed").AddComponent<ProbeModule>();

        var mainObj = new SceneObject("main") { layer = 5 };
        var main = mainObj.AddComponent<ProbeMain>();
        var module = ProbeModule.Instance!;

        Assert.True(module != null);
        Assert.Equal(inits, module!.inits);
        Assert.Equal(name, module.sceneObject.name);
        Assert.Equal(underMain, module.transform.parent == main.transform);
        if (underMain)
        {
            // The layer 5 given to the main object above has to reach the module, along with a
            // zero local position and unit scale.
            Assert.Equal(5, module.layer);
            Assert.Equal(Vector3.zero, module.transform.localPosition);
            Assert.Equal(Vector3.one, module.transform.localScale);
        }
        if (line != null) Assert.Contains(line, Lines(LogType.Log));
        // The template without the component is useless as a module, and after this frame it must
        // be destroyed.
        Frame();
        if (setup == Setup.TemplateWithout) Assert.True(template == null);
    }

    [Fact]
    public void Start_up_installs_the_sink_and_makes_the_modules_in_order()
    {
        var main = GameBoot.Start();

        Assert.IsType<KLogger>(Durnel.Util.KLogger.Logger);
        Durnel.Util.KLogger.Log("from the library");
        Assert.Contains("from the library", Lines(LogType.Log));

        // The filter keeps only the ready lines, so the comparison pins both the set of modules
        // and their order, whatever else was logged.
        var steps = Lines(LogType.Log).Where(l => l.StartsWith("start-up: ", StringComparison.Ordinal) && l.EndsWith(" ready")).ToArray();
        Assert.Equal(new[] { "start-up: AssetManager ready", "start-up: ThreadManager ready", "start-up: AudioManager ready", "start-up: LuaManager ready", "start-up: SDK ready" }, steps);
        Assert.True(LuaManager.Instance!.transform.parent == main.transform);
        Assert.True(ThreadManager.Instance!.transform.parent == main.transform);
        Assert.True(AudioManager.Instance!.transform.parent == main.transform);
        Assert.True(SDK.Instance!.transform.parent == main.transform);
        Assert.False(SDK.isEnabled);
        Assert.True(ThreadManager.onMainThread);
        Frame();
        Assert.True(Main.Instance == main);
    }

    [Fact]
    public void A_replacing_start_up_object_gets_fresh_modules_and_the_old_tree_goes()
    {
        var first = new SceneObject("first").AddComponent<ProbeMain>();
        // The old instances are taken now because Instance will point to the new ones once the
        // second start-up object exists.
        var oldModule = ProbeModule.Instance!;
        var oldThreads = ThreadManager.Instance!;

        var second = new SceneObject("second").AddComponent<ProbeMain>();

        Assert.Equal(1, first.disposed);
        Assert.True(Main.Instance == second);
        // This compares identity, so the result does not depend on how the engine's == treats
        // destroyed objects.
        Assert.False(ReferenceEquals(oldModule, ProbeModule.Instance));
        Assert.True(ProbeModule.Instance!.transform.parent == second.transform);
        Assert.True(ThreadManager.Instance!.transform.parent == second.transform);

        // After the frame the old objects are gone, and the last two checks make sure their
        // removal did not clear the new instances.
        Frame();
        Assert.True(first == null);
        Assert.True(oldModule == null);
        Assert.True(oldThreads == null);
        Assert.True(ProbeModule.Instance != null);
        Assert.True(ThreadManager.Instance != null);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_component_replaces_the_first_unless_it_holds(bool hold)
    {
        var main = new SceneObject("main").AddComponent<ProbeMain>();
        var first = ProbeModule.Instance!;
        // The flag must be set before the second component appears. With it the newcomer is
        // destroyed; without it the first one is, and the newcomer moves under main.
        first.hold = hold;

        var second = new SceneObject("second").AddComponent<ProbeModule>();
        Frame();

        Assert.Equal(hold, first != null);
        Assert.Equal(!hold, second != null);
        Assert.True(ProbeModule.Instance == (hold ? first : second));
        if (!hold) Assert.True(second!.transform.parent == main.transform);
    }

    [Fact]
    public void Init_while_the_module_lives_does_nothing()
    {
        new SceneObject("main").AddComponent<ProbeMain>();
        var module = ProbeModule.Instance!;
        // Detaching the module gives a repeated Init something to disturb: it would show as a new
        // parent or a third OnInit run.
        module.transform.SetParent(null);

        CoreModule<ProbeModule>.Init();

        Assert.Equal(2, module.inits);
        Assert.True(module.transform.parent == null);
    }

    [Fact]
    public void Without_a_start_up_object_every_read_logs_and_modules_stay_at_the_root()
    {
        CoreModule<ProbeModule>.Init();

        Assert.True(Main.Instance == null);
        Assert.True(ProbeModule.Instance!.transform.parent == null);
        // The read of Main.Instance in the check above logs this line too, so it is part of the
        // count.
        Assert.True(Lines(LogType.Error).Count(l => l == "main component can not find") >= 3);
    }
}
