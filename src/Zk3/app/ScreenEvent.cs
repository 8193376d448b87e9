using Durnel.Util;
using Orix.Engine;

/// <summary>
/// Watches the screen size and the device orientation every frame and raises two static events.
/// The watcher exists only while the events have subscribers.
/// </summary>
public sealed class ScreenEvent : Behaviour
{
    static ScreenEvent? _Instance;
    static Action? _OnResize;
    static Action<DeviceOrientation>? _OnRotation;
    static int _ScreenWidth, _ScreenHeight;
    static DeviceOrientation _LastDeviceOrientation;

    public static event Action OnResize
    {
        add
        {
            if (_OnResize == null)
            {
                _ScreenWidth = Screen.width;
                _ScreenHeight = Screen.height;
            }
            _OnResize += value;
            EnsureWatcher();
        }
        remove => _OnResize -= value;
    }

    public static event Action<DeviceOrientation> OnRotation
    {
        add
        {
            if (_OnRotation == null) _LastDeviceOrientation = Screen.orientation;
            _OnRotation += value;
            EnsureWatcher();
        }
        remove => _OnRotation -= value;
    }

    static void EnsureWatcher()
    {
        if (_Instance != null || (_OnResize == null && _OnRotation == null)) return;
        var main = Main.Instance;
        if (main != null) _Instance = main.sceneObject.AddComponent<ScreenEvent>();
        else
        {
            var obj = new SceneObject(nameof(ScreenEvent));
            // Scene loads must not end the events the Lua host counts on.
            SceneObject.KeepAcrossScenes(obj);
            _Instance = obj.AddComponent<ScreenEvent>();
        }
    }

    protected override void OnFrame()
    {
        if (!ReferenceEquals(_Instance, this))
        {
            OrixExtend.DestructIfOnly(this);
            return;
        }
        if (_OnResize != null && (Screen.width != _ScreenWidth || Screen.height != _ScreenHeight))
        {
            _ScreenWidth = Screen.width;
            _ScreenHeight = Screen.height;
            _OnResize?.Invoke();
        }
        if (_OnRotation != null)
        {
            var now = Screen.orientation;
            if (now != _LastDeviceOrientation)
            {
                _LastDeviceOrientation = now;
                _OnRotation?.Invoke(now);
            }
            return;
        }
        if (_OnResize == null)
        {
            _Instance = null;
            OrixExtend.DestructIfOnly(this);
        }
    }

    internal static void ResetForTests()
    {
        _Instance = null;
        _OnResize = null;
        _OnRotation = null;
    }
}
