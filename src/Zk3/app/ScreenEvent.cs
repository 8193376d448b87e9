using Durnel.Util;
using Orix.Engine;

/// <summary>
/// Watches the screen size and the device orientation every frame and raises two static events.
/// The watcher exists only while the events have subscribers.
/// </summary>
public sealed class ScreenEvent : Behaviour
{
    /// <summary>Every mutable static of the watcher, each with its starting value: a reset is a new one.</summary>
    sealed class State
    {
        public ScreenEvent? instance;
        public Action? onResize;
        public Action<DeviceOrientation>? onRotation;
        public int screenWidth, screenHeight;
        public DeviceOrientation lastDeviceOrientation;
    }

    static State s_state = new();

    public static event Action OnResize
    {
        add
        {
            if (s_state.onResize == null)
            {
                s_state.screenWidth = Screen.width;
                s_state.screenHeight = Screen.height;
            }
            s_state.onResize += value;
            EnsureWatcher();
        }
        remove => s_state.onResize -= value;
    }

    public static event Action<DeviceOrientation> OnRotation
    {
        add
        {
            if (s_state.onRotation == null) s_state.lastDeviceOrientation = Screen.orientation;
            s_state.onRotation += value;
            EnsureWatcher();
        }
        remove => s_state.onRotation -= value;
    }

    /// <summary>The handlers a turn of the device calls, for tests.</summary>
    internal static int rotationHandlerCount => s_state.onRotation?.GetInvocationList().Length ?? 0;

    static void EnsureWatcher()
    {
        if (s_state.instance != null || (s_state.onResize == null && s_state.onRotation == null)) return;
        var main = Main.Instance;
        if (main != null) s_state.instance = main.sceneObject.AddComponent<ScreenEvent>();
        else
        {
            var obj = new SceneObject(nameof(ScreenEvent));
            // Scene loads must not end the events the Lua host counts on.
            SceneObject.KeepAcrossScenes(obj);
            s_state.instance = obj.AddComponent<ScreenEvent>();
        }
    }

    protected override void OnFrame()
    {
        var st = s_state;
        if (!ReferenceEquals(st.instance, this))
        {
            OrixExtend.DestructIfOnly(this);
            return;
        }
        if (st.onResize != null && (Screen.width != st.screenWidth || Screen.height != st.screenHeight))
        {
            st.screenWidth = Screen.width;
            st.screenHeight = Screen.height;
            st.onResize?.Invoke();
        }
        if (st.onRotation != null)
        {
            var now = Screen.orientation;
            if (now != st.lastDeviceOrientation)
            {
                st.lastDeviceOrientation = now;
                st.onRotation?.Invoke(now);
            }
            return;
        }
        if (st.onResize == null)
        {
            st.instance = null;
            OrixExtend.DestructIfOnly(this);
        }
    }

    internal static void ResetForTests() => s_state = new State();
}
