using Orix.Engine.Raylib;

namespace Orix.Window.Tests;

public sealed class AudioDeviceTests
{
    // Without sound output the null device would take samples as fast as they come and its playback
    // thread would spin a core: no device is opened then, unless a test or the user asked for one.
    [Theory]
    [InlineData(null, null, false, false)]
    [InlineData("", "", false, false)]
    [InlineData(null, null, true, true)]
    [InlineData("/tmp/null-audio-home", null, false, true)]
    [InlineData(null, "/etc/my-alsa.conf", false, true)]
    public void The_device_is_opened_only_where_sound_can_go(string? alsaHome, string? alsaConfig, bool soundOutput, bool opens)
    {
        int asked = 0;
        Assert.Equal(opens, AudioDevice.OpensDevice(alsaHome, alsaConfig, () => { asked++; return soundOutput; }));
        // the system is read only when nothing else decides
        Assert.Equal(string.IsNullOrEmpty(alsaHome) && string.IsNullOrEmpty(alsaConfig) ? 1 : 0, asked);
    }
}
