namespace Orix.Engine;

/// <summary>Where sound is heard from; its static volume and pause act on all audio output.</summary>
public sealed class AudioListener : Behaviour
{
    static float s_volume = 1f;
    static bool s_pause;

    /// <summary>Master volume, 0..1.</summary>
    public static float volume
    {
        get => s_volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == s_volume) return;
            s_volume = v;
            Audio.backend.ListenerChanged(s_volume, s_pause);
        }
    }

    /// <summary>Pauses every source: positions stop advancing until it is cleared.</summary>
    public static bool pause
    {
        get => s_pause;
        set
        {
            if (value == s_pause) return;
            s_pause = value;
            Audio.backend.ListenerChanged(s_volume, s_pause);
        }
    }

    internal static void ResetForEngine()
    {
        s_volume = 1f;
        s_pause = false;
    }
}
