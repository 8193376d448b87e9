using Orix.Engine;
using Pelnor.Zk3.Tests.Assets;

namespace Pelnor.Zk3.Tests.App.Sound;

/// <summary>
/// A packed game with short tones and a sound set, the asset manager on it, a camera for the
/// listener, and a clock that moves only with <see cref="Step"/>.
/// </summary>
public abstract class AudioTestBase : AssetTestBase
{
    protected readonly HeadlessAudioBackend _sound = new();

    protected AudioTestBase()
    {
        Audio.backend = _sound;
        AudioManager.ResetForTests();
        EngineRandom.InitState(7);
    }

    protected override void AddAssets(string assets)
    {
        File.WriteAllBytes(Path.Combine(assets, "bgm_a.wav"), Tones.Wav(0.3f, 440));
        File.WriteAllBytes(Path.Combine(assets, "bgm_b.wav"), Tones.Wav(0.3f, 550));
        File.WriteAllBytes(Path.Combine(assets, "bgm_long.wav"), Tones.Wav(8f, 330));
        File.WriteAllBytes(Path.Combine(assets, "soe_ui_click.wav"), Tones.Wav(0.1f, 880));
        File.WriteAllBytes(Path.Combine(assets, "soe_ui_hit.wav"), Tones.Wav(0.1f, 660));
        File.WriteAllText(Path.Combine(assets, "not_audio.txt"), "plain text");
        File.WriteAllText(Path.Combine(assets, "ui_sounds.data.json"),
            """{ "type": "SoeSet", "fields": { "mNamePart": 2, "mClips": [ { "$asset": "soe_ui_click" }, null, { "$asset": "soe_ui_hit" } ] } }""");
    }

    /// <summary>Packs, starts the asset manager, places a camera and the audio manager, and runs its start.</summary>
    protected AudioManager StartAudio()
    {
        PackAndStart();
        new SceneObject("Camera", typeof(Camera)) { tag = Camera.MainCameraTag };
        var am = new SceneObject("AudioManager").AddComponent<AudioManager>();
        Step(0.02f);
        return am;
    }

    protected void Step(float dt)
    {
        _platform.realTime += dt;
        Engine.Step(dt);
    }

    protected static AudioSource Music => AudioManager.bgmSource!;

    public override void Dispose()
    {
        AudioManager.ResetForTests();
        Audio.backend = null!;
        base.Dispose();
    }
}
