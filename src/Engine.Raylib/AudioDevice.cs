using RL = Raylib_cs.Raylib;

namespace Orix.Engine.Raylib;

/// <summary>
/// Opens Raylib's audio device once. Where no sound card exists, a folder holding an
/// `.asoundrc` with a null default device can stand in for HOME while the device starts,
/// so the real playback path runs silently. When no device starts at all, audio stays off
/// and callers keep their state without sound.
/// </summary>
public static class AudioDevice
{
    /// <summary>The environment variable naming a HOME with a null ALSA device (set by the test runner).</summary>
    public const string NullAudioHomeVariable = "ORIX_TEST_HOME";

    private static bool _tried;

    public static bool IsReady => _tried && RL.IsAudioDeviceReady();

    /// <summary>Starts the device if it is not started yet; returns whether it is ready.</summary>
    public static bool Open(string? alsaHome = null)
    {
        if (_tried) return RL.IsAudioDeviceReady();
        _tried = true;
        alsaHome ??= Environment.GetEnvironmentVariable(NullAudioHomeVariable);
        var swapHome = !string.IsNullOrEmpty(alsaHome) && File.Exists(Path.Combine(alsaHome, ".asoundrc"));
        var savedHome = NativeEnvironment.Get("HOME");
        try
        {
            if (swapHome) NativeEnvironment.Set("HOME", alsaHome);
            RL.InitAudioDevice();
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        finally
        {
            // ALSA reads its configuration while the device opens; the rest of the process keeps its own HOME.
            if (swapHome) NativeEnvironment.Set("HOME", savedHome);
        }
        return RL.IsAudioDeviceReady();
    }

    public static void Close()
    {
        if (!_tried) return;
        if (RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
        _tried = false;
    }
}
