using Orix.Engine;

/// <summary>
/// The start-up object: the one component through which the engine starts the framework.
/// The game's subclass sits on an object of the first scene.
/// </summary>
public abstract class Main : Behaviour
{
    static Main? s_instance;

    // The built-in modules in start order; each runs to completion before the next starts.
    static readonly (string name, Action init)[] s_builtIn =
    {
        (nameof(AssetManager), InitAssetManager),
        (nameof(ThreadManager), CoreModule<ThreadManager>.Init),
        (nameof(AudioManager), CoreModule<AudioManager>.Init),
    };

    /// <summary>The current start-up object; searched for (and its absence logged) while there is none.</summary>
    public static Main? Instance
    {
        get
        {
            if (!CoreModule.IsLiving(s_instance))
            {
                s_instance = CoreModule.FindLiving<Main>();
                if (s_instance == null) EngineLog.LogError("main component can not find");
            }
            return s_instance;
        }
    }

    // Every module, the asset manager's own included, is made from its packaged template when there is one.
    static void InitAssetManager()
    {
        CoreModule.templateLoader ??= AssetManager.LoadModuleTemplate;
        CoreModule<AssetManager>.Init();
    }

    /// <summary>Runs once the built-in modules exist.</summary>
    protected virtual void OnInit() { }

    /// <summary>Runs on an older start-up object when a newer one replaces it.</summary>
    protected virtual void OnDispose() { }

    protected sealed override void OnAwake()
    {
        var older = s_instance;
        if (CoreModule.IsLiving(older) && !ReferenceEquals(older, this))
        {
            // The older tree goes at the end of the frame with its modules; retiring it first lets
            // the modules below be made afresh under this object instead of being found there.
            var root = older!.transform.root.sceneObject;
            CoreModule.Retire(root);
            EngineObject.Destroy(root);
            try { older.OnDispose(); }
            catch (Exception e) { EngineLog.LogException(e, older); }
        }

        s_instance = this;
        SceneObject.KeepAcrossScenes(this);
        Durnel.Util.KLogger.Logger = new KLogger();
        // Queued log records reach their file at quit even when no script host stops the recorder;
        // stopping twice is harmless.
        Application.quitting -= StopLogRecorder;
        Application.quitting += StopLogRecorder;
        // Popup lists that ask for localised items read them from the fixed words; a key the table
        // and its fallback lack shows an empty label, not the key.
        Orix.Engine.Toolkit.UIPopupList.localize ??= L.Get;

        foreach (var (name, init) in s_builtIn)
        {
            init();
            EngineLog.Log("start-up: " + name + " ready");
        }
        OnInit();
    }

    static void StopLogRecorder() => LogRec.Stop();

    protected sealed override void OnDestroyed()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }
}
