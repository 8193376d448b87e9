using Durnel.Util;
using Orix.Engine;

/// <summary>
/// Base of every singleton module: finds, loads or creates the one instance of its class, keeps it
/// under the start-up object and runs its initialisation. <see cref="OnInit"/> may run twice in a
/// row for a module that <see cref="Init{T2}"/> creates, so it must leave the same state both times.
/// </summary>
public abstract class CoreModule<T> : Behaviour where T : CoreModule<T>
{
    protected static T? _Instance;

    /// <summary>Set on a template: a newer component of this module removes itself instead of taking over.</summary>
    [SavedField] protected bool mHold;

    /// <summary>The module's one instance; no search.</summary>
    public static T? Instance => _Instance;

    public static void Init() => Init<T>();

    /// <summary>Makes sure the module exists (as a T2), lives under the start-up object and has run <see cref="OnInit"/>.</summary>
    public static void Init<T2>() where T2 : T
    {
        if (CoreModule.IsLiving(_Instance)) return;

        _Instance = CoreModule.FindLiving<T2>();
        string name = typeof(T2).Name;
        if (_Instance == null)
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
                    _Instance = cmp;
                }
            }
            else
            {
                EngineLog.Log("no object template [" + name + "]");
            }
        }

        if (_Instance == null) _Instance = new SceneObject(name).AddComponent<T2>();

        var inst = _Instance;
        if (inst.transform.parent == null) SceneObject.KeepAcrossScenes(inst);
        MoveToMain();
        inst.OnInit();
    }

    /// <summary>Puts the instance under the start-up object with its layer and an identity local pose.</summary>
    protected static void MoveToMain()
    {
        var main = Main.Instance;
        if (main == null) return;
        var inst = _Instance;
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
        var living = _Instance;
        if (CoreModule.IsLiving(living))
        {
            if (ReferenceEquals(living, this)) return;
            if (living!.mHold)
            {
                OrixExtend.DestructIfOnly(this);
                return;
            }
            OrixExtend.DestructIfOnly(living);
        }
        _Instance = self;
        if (transform.parent == null) SceneObject.KeepAcrossScenes(this);
        MoveToMain();
        OnInit();
    }

    protected virtual void OnInit() { }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_Instance, this)) _Instance = null;
    }
}
