using RL = Raylib_cs.Raylib;

namespace Orix.Engine.Raylib;

/// <summary>
/// Opens Raylib's audio device once. Where no sound output exists (no sound card, no sound
/// server), the sound library is given a configuration whose default device is a null one, so the
/// real playback path runs into a silent sink and one line says so (instead of the library's lines
/// about a missing card). A folder holding an `.asoundrc` with a null default device can also stand
/// in for HOME while the device starts. When no device starts at all, audio stays off and callers
/// keep their state without sound.
/// </summary>
public static class AudioDevice
{
    /// <summary>The environment variable naming a HOME with a null ALSA device (set by the window tests' fixture).</summary>
    public const string NullAudioHomeVariable = "ORIX_TEST_HOME";

    /// <summary>The one line a run without sound output prints.</summary>
    public const string SilentSinkLine = "audio: no sound device found; sound goes to a silent sink";

    // Beside the assembly; the variable replaces the library's whole configuration for this process.
    private const string SilentConfig = "silent-alsa.conf", ConfigVariable = "ALSA_CONFIG_PATH";

    private static bool s_tried;

    public static bool IsReady => s_tried && RL.IsAudioDeviceReady();

    /// <summary>Starts the device if it is not started yet; returns whether it is ready.</summary>
    public static bool Open(string? alsaHome = null)
    {
        if (s_tried) return RL.IsAudioDeviceReady();
        s_tried = true;
        alsaHome ??= Environment.GetEnvironmentVariable(NullAudioHomeVariable);
        var silent = Path.Combine(AppContext.BaseDirectory, SilentConfig);
        if (string.IsNullOrEmpty(alsaHome) && string.IsNullOrEmpty(NativeEnvironment.Get(ConfigVariable)) && File.Exists(silent) && !SoundOutputExists())
        {
            // Set for good, not swapped back: the library reads its configuration again on later opens.
            NativeEnvironment.Set(ConfigVariable, silent);
            Console.Error.WriteLine(SilentSinkLine);
        }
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

    /// <summary>A sound server's socket or a sound card the kernel lists.</summary>
    private static bool SoundOutputExists()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(run) && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0")))) return true;
        try
        {
            const string cards = "/proc/asound/cards";
            return File.Exists(cards) && !File.ReadAllText(cards).Contains("no soundcards", StringComparison.Ordinal);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public static void Close()
    {
        if (!s_tried) return;
        if (RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
        s_tried = false;
    }
}
