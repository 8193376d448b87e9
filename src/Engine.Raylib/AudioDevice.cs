using RL = Raylib_cs.Raylib;

namespace Orix.Engine.Raylib;

/// <summary>
/// Opens Raylib's audio device once. Where no sound output exists (no sound card, no sound
/// server), no device is opened: sound goes to a silent sink, one line says so (instead of the
/// library's lines about a missing card), and callers keep their state without sound. (The sound
/// library's null device takes samples as fast as they come, so its playback thread would spin a
/// whole core.) A folder holding an `.asoundrc` with a null default device can stand in for HOME
/// while the device starts, so tests can run the real playback path anyway.
/// </summary>
public static class AudioDevice
{
    /// <summary>The environment variable naming a HOME with a null ALSA device (set by the window tests' fixture).</summary>
    public const string NullAudioHomeVariable = "ORIX_TEST_HOME";

    /// <summary>The one line a run without sound output prints.</summary>
    public const string SilentSinkLine = "audio: no sound device found; sound goes to a silent sink";

    private const string ConfigVariable = "ALSA_CONFIG_PATH";

    private static bool s_tried;

    public static bool IsReady => s_tried && RL.IsAudioDeviceReady();

    /// <summary>Starts the device if it is not started yet; returns whether it is ready.</summary>
    public static bool Open(string? alsaHome = null)
    {
        if (s_tried) return RL.IsAudioDeviceReady();
        s_tried = true;
        alsaHome ??= Environment.GetEnvironmentVariable(NullAudioHomeVariable);
        if (!OpensDevice(alsaHome, NativeEnvironment.Get(ConfigVariable), SoundOutputExists))
        {
            Console.Error.WriteLine(SilentSinkLine);
            return false;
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

    /// <summary>
    /// Whether the device is opened: always with a stand-in HOME or a configuration of the caller's own,
    /// otherwise only where sound output exists (asked last, as it reads the system).
    /// </summary>
    internal static bool OpensDevice(string? alsaHome, string? alsaConfig, Func<bool> soundOutputExists) =>
        !string.IsNullOrEmpty(alsaHome) || !string.IsNullOrEmpty(alsaConfig) || soundOutputExists();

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
