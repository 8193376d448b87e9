using Durnel.Util;
using Orix.Engine;

/// <summary>
/// Base of every singleton module: finds, loads or creates the one instance of its class, keeps it
/// under the start-up object and runs its initialisation. <see cref="OnInit"/> may run twice in a
/// row for a module that <see cref="Init{T2}"/> creates, so it must leave the same state both times.
/// </summary>
public abstract class CoreModule<T> : Behaviour where T : CoreModule<T>
{
    protected static T? s_instance;

    /// <summary>Set on a template: a newer component of this module removes itself instead of taking over.</summary>
    [SavedField("mHold")] protected bool _hold;

    /// <summary>The module's one instance; no search.</summary>
    public static T? Instance => s_instance;

    public static void Init() => Init<T>();

    /// <summary>Makes sure the module exists (as a T2), lives under the start-up object and has run <see cref="OnInit"/>.</summary>
    public static void Init<T2>() where T2 : T
    {
        if (CoreModule.IsLiving(s_instance)) return;

        s_instance = CoreModule.FindLiving<T2>();
        string name = typeof(T2).Name;
        if (s_instance == null)
        {
            var copy = CoreModule.LoadTemplate(name);
            if (copy != null)
            {
                var cmp = copy.GetComponent<T2>();
                if (cmp == null)
                {
                    EngineObject.Destroy(copy);
                    EngineLog.Log("object template [" + name + "] dose not contains the component");
                }
                else
                {
                    copy.name = name;
                    s_instance = cmp;
                }
            }
            else
            {
                EngineLog.Log("no object template [" + name + "]");
            }
        }

        if (s_instance == null) s_instance = new SceneObject(name).AddComponent<T2>();

        var inst = s_instance;
        if (inst.transform.parent == null) SceneObject.KeepAcrossScenes(inst);
        MoveToMain();
        inst.OnInit();
    }

    /// <summary>Puts the instance under the start-up object with its layer and an identity local pose.</summary>
    protected static void MoveToMain()
    {
        var main = Main.Instance;
        if (main == null) return;
        var inst = s_instance;
        if (inst == null) return;
        var obj = inst.sceneObject;
        if (obj.GetComponent<Main>() != null) return;
        obj.SetActive(true);
        var mainObj = main.sceneObject;
        if (obj == mainObj) return;
        if (obj.layer != mainObj.layer) OrixExtend.SetLayer(obj, mainObj.layer);
        var t = inst.transform;
        t.SetParent(main.transform, false);
        t.localPosition = Vector3.zero;
        t.localRotation = Quaternion.identity;
        t.localScale = Vector3.one;
    }

    /// <summary>Creation step: a newer component replaces the living instance unless that one holds.</summary>
    protected override void OnAwake()
    {
        if (this is not T self) return;
        var living = s_instance;
        if (CoreModule.IsLiving(living))
        {
            if (ReferenceEquals(living, this)) return;
            if (living!._hold)
            {
                OrixExtend.DestructIfOnly(this);
                return;
            }
            OrixExtend.DestructIfOnly(living);
        }
        s_instance = self;
        if (transform.parent == null) SceneObject.KeepAcrossScenes(this);
        MoveToMain();
        OnInit();
    }

    protected virtual void OnInit() { }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }
}
