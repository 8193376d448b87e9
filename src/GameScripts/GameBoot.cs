using Orix.Engine;

/// <summary>How the host starts the game once the engine is set up: the first scene's start-up object.</summary>
public static class GameBoot
{
    public const string ObjectName = "GameMain";

    /// <summary>
    /// Creates the start-up object with <see cref="GameMain"/>; its creation step makes the modules.
    /// Call after Engine.Reset, then let frames run (Engine.Run or Engine.Step).
    /// </summary>
    public static GameMain Start()
    {
        EngineLog.Log("start-up: creating " + ObjectName);
        var main = new SceneObject(ObjectName).AddComponent<GameMain>();
        EngineLog.Log("start-up: " + ObjectName + " done");
        return main;
    }

    /// <summary>Starts the game and runs frames until it quits.</summary>
    public static void Run()
    {
        Start();
        Engine.Run();
    }
}
