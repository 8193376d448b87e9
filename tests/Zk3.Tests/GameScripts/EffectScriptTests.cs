/*
 * Runs the spinning, scrolling, shaking, camera-facing and start-up display components of the game
 * on the headless engine. A test builds its objects, moves time on with Engine.Step or the base
 * class's Frame, and then reads the components' public state. Where a component acts as soon as it
 * becomes active, the test prepares its inputs first, if need be on an inactive object. Several
 * inputs are static and outlive a test: the constructor resets the splash state and the physics
 * step, while graphics memory and culture are put back in finally blocks.
 */
using System.Globalization;
using Orix.Engine;
using Orix.Engine.Toolkit;
using Pelnor.Zk3.Tests.App;

namespace Pelnor.Zk3.Tests.GameScripts;

/// <summary>The game's effect, layout and start-up display components on the headless engine.</summary>
public sealed class EffectScriptTests : AppTestBase
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before each one. The three
    /// values are static, and without the reset a fade or a changed physics step would leak from
    /// one test into the next.
    /// </summary>
    public EffectScriptTests()
    {
        ShowSplash.isPlay = false;
        ShowSplash.alpha = 0f;
        Time.fixedDeltaTime = Time.DefaultFixedDeltaTime;
    }

    /// <summary>
    /// Each Engine.Step is as long as one physics step, so n calls are meant to give n of them. The
    /// length is read on each pass, so a test that changes Time.fixedDeltaTime first gets steps of
    /// its own size.
    /// </summary>
    static void FixedSteps(int n)
    {
        for (int i = 0; i < n; i++) Engine.Step(Time.fixedDeltaTime);
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(0f, 15f, 0f)]
    [InlineData(12f, 0f, 0f)]
    public void Rote_turns_by_its_angles_on_every_physics_step(float x, float y, float z)
    {
        // The angles are degrees per physics step, not per second: three steps of 15 give 45. Each
        // case turns about one axis and stays below 90 degrees, so the Euler angles read back
        // without wrapping or mixing.
        var r = new SceneObject("spinner").AddComponent<Particle_Rote>();
        (r.X, r.Y, r.Z) = (x, y, z);
        FixedSteps(3);
        var e = r.transform.localEulerAngles;
        Assert.Equal(3 * x, e.x, 2);
        Assert.Equal(3 * y, e.y, 2);
        Assert.Equal(3 * z, e.z, 2);
    }

    /// <summary>
    /// Each slot gets its own Material instance, named m0, m1 and so on, so an offset written to
    /// one slot cannot show up in another.
    /// </summary>
    static MeshRenderer RendererWith(int slots)
    {
        var go = new SceneObject("plate");
        var r = go.AddComponent<MeshRenderer>();
        var shader = Shader.Find("Sprites/Default")!;
        r.sharedMaterials = Enumerable.Range(0, slots).Select(i => (Material?)new Material(shader) { name = "m" + i }).ToArray();
        return r;
    }

    [Fact]
    public void The_particle_scroller_moves_the_main_texture_of_the_renderers_own_material()
    {
        var r = RendererWith(1);
        // Taken before the scroller is added, because the later read of r.material yields a
        // separate instance and the two have to be compared.
        var shared = r.sharedMaterial!;
        var s = r.sceneObject.AddComponent<Particle_UVScroller>();
        s.speedY = -0.25f;
        // Ten steps of 0.1 make one second, so the distances equal the speeds: -0.25 as set for y,
        // and 0.5 for x, which comes from the component's default speedX.
        for (int i = 0; i < 10; i++) Engine.Step(0.1f);

        Assert.Equal(0.5f, s.timeWentX, 4);
        Assert.Equal(-0.25f, s.timeWentY, 4);
        var offset = r.material!.GetTextureOffset("_MainTex");
        Assert.Equal(s.timeWentX, offset.x, 4);
        Assert.Equal(s.timeWentY, offset.y, 4);
        Assert.NotSame(shared, r.material);
        // The shared material must stay at zero, otherwise other renderers that use it would
        // scroll along.
        Assert.Equal(Vector2.zero, shared.GetTextureOffset("_MainTex"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_slot_scroller_moves_only_the_chosen_material(int slot)
    {
        var r = RendererWith(3);
        var s = r.sceneObject.AddComponent<SM_UVScroller>();
        s.targetMaterialSlot = slot;
        s.speedX = 1f;
        // Half a second in all: speedX 1 gives 0.5, and the untouched default speedY gives 0.25.
        for (int i = 0; i < 5; i++) Engine.Step(0.1f);

        var mats = r.materials;
        for (int i = 0; i < mats.Length; i++)
        {
            var offset = mats[i]!.GetTextureOffset("_MainTex");
            // Rounded to four places because adding 0.1 five times in floats need not give exactly
            // 0.5, and the vectors are compared whole.
            Assert.Equal(i == slot ? new Vector2(0.5f, 0.25f) : Vector2.zero, new Vector2(MathF.Round(offset.x, 4), MathF.Round(offset.y, 4)));
        }
    }

    [Fact]
    public void A_slot_beyond_the_renderers_materials_changes_nothing()
    {
        var r = RendererWith(1);
        var s = r.sceneObject.AddComponent<SM_UVScroller>();
        // With one material only index 0 exists. Slot 4 must be passed over without an index
        // error, which is looked for among the logged exceptions.
        s.targetMaterialSlot = 4;
        Engine.Step(0.1f);
        Assert.Equal(Vector2.zero, r.materials[0]!.GetTextureOffset("_MainTex"));
        Assert.Empty(Lines(LogType.Exception));
    }

    [Theory]
    [InlineData(0.125f)]   // the wait ends on an exact step
    [InlineData(0.02f)]
    public void The_shake_waits_its_start_time_then_follows_the_curve_on_top_of_the_position(float step)
    {
        // 0.125 has an exact binary form, so eight steps add up to exactly 1. 0.02 has none, so
        // the wait may end a step early or late, which the range of two steps around 1 allows for.
        Time.fixedDeltaTime = step;
        var go = new SceneObject("shaken");
        go.transform.position = new Vector3(10, 20, 0);
        var shake = go.AddComponent<y_shake>();
        shake.directionStrength = new Vector3(0, 10, 0);

        // The loop reads the component's own timer, so it ends on the very step that ends the
        // wait. Up to and including that step the object must not have moved.
        while (shake.timer < shake.startTime)
        {
            Assert.Equal(new Vector3(10, 20, 0), go.transform.position);
            FixedSteps(1);
        }
        Assert.InRange(Time.fixedTime, 1f - 2 * step, 1f + 2 * step);
        Assert.Equal(new Vector3(10, 20, 0), go.transform.position);

        var seen = new List<float>();
        // Two seconds for either step size: 16 steps of 0.125 or 100 of 0.02.
        for (int i = 0; i < 2f / step; i++)
        {
            FixedSteps(1);
            // Once the wait is over, timer serves as the start time of the shake, so the curve is
            // read at the time since then, multiplied by Speed. The height is always 20 plus the
            // current offset, which shows that offsets replace each other and do not pile up.
            float t = (Time.fixedTime - shake.timer) * shake.Speed;
            Assert.Equal(20f + 10f * shake.curve.Evaluate(t), go.transform.position.y, 3);
            Assert.Equal(10f, go.transform.position.x, 4);
            seen.Add(go.transform.position.y);
        }
        // The default curve rises to 0.4 and dips to -0.33 in its first second, then rests at 0.
        if (step < 0.1f)
        {
            // Samples 0.125 apart can miss the extremes, so only the fine step checks them. They
            // lie at 20 + 10 * 0.4 = 24 and 20 - 10 * 0.33 = 16.7, with some room for a sample
            // that falls beside the peak.
            Assert.InRange(seen.Max(), 23.5f, 24.01f);
            Assert.InRange(seen.Min(), 16.69f, 17.5f);
        }
        Assert.Equal(20f, seen[^1], 3);
    }

    [Fact]
    public void The_shake_adds_to_a_position_that_something_else_moves()
    {
        var go = new SceneObject("shaken");
        var shake = go.AddComponent<y_shake>();
        shake.startTime = 0f;
        shake.directionStrength = new Vector3(0, 10, 0);
        FixedSteps(7);
        // Moved between two steps, in the middle of the shake. A component that wrote back a
        // stored starting position would lose these 100 units, and one that kept adding offsets
        // would get y wrong.
        go.transform.position += new Vector3(100, 0, 0);
        FixedSteps(1);
        float t = (Time.fixedTime - shake.timer) * shake.Speed;
        Assert.Equal(100f, go.transform.position.x, 3);
        Assert.Equal(10f * shake.curve.Evaluate(t), go.transform.position.y, 3);
    }

    [Fact]
    public void The_widget_takes_the_main_cameras_rotation_late_in_the_frame()
    {
        var camObj = new SceneObject("main") { tag = "MainCamera" };
        camObj.AddComponent<Camera>();
        var look = new SceneObject("billboard").AddComponent<WidgetLookCamare>();
        // The camera is already found when AddComponent returns, with no frame run, so the tagged
        // camera object has to exist before the widget is added.
        Assert.Same(camObj.transform, look.cam);
        camObj.transform.eulerAngles = new Vector3(30, 45, 0);
        Frame();
        var e = look.transform.eulerAngles;
        Assert.Equal(30f, e.x, 2);
        Assert.Equal(45f, e.y, 2);
    }

    [Fact]
    public void The_drag_sprite_follows_the_panels_height()
    {
        var view = new SceneObject("view");
        var panel = view.AddComponent<UIPanel>();
        panel.clipping = UIDrawCall.Clipping.SoftClip;
        // The last number of the region is its height and the third its width, so the sprite is
        // expected at 420 and not 300. The second region shows that the height is followed from
        // frame to frame and not just taken once.
        panel.baseClipRegion = new Vector4(0, 0, 300, 420);
        var drag = UITools.AddChild(view, "drag");
        var sprite = drag.AddComponent<UISprite>();
        var anchor = view.AddComponent<anchorDrag>();
        (anchor.anchorView, anchor.drag) = (view, drag);
        Frame();
        Assert.Equal(420, sprite.height);
        panel.baseClipRegion = new Vector4(0, 0, 300, 250);
        Frame();
        Assert.Equal(250, sprite.height);
    }

    static LoginBar Bar(float sparkY, float sparkZ)
    {
        var go = new SceneObject("login");
        var bar = go.AddComponent<LoginBar>();
        bar.barObj = UITools.AddChild(go, "bar");
        bar.liziObj = UITools.AddChild(go, "spark");
        // The x of 33 is only a value to be overwritten. The bar reads y and z from here when it
        // starts in the first frame, so they must be set before that.
        bar.liziObj.transform.localPosition = new Vector3(33, sparkY, sparkZ);
        bar.barLength = 400f;
        return bar;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    public void The_login_bar_grows_and_its_spark_rides_the_end(float value)
    {
        var bar = Bar(7f, -2f);
        Frame();
        // Starting empties the bar and moves the spark to zero, after its y and z went into the
        // static fields. refreshBar brings them back: 0.25 gives scale 0.25 and a spark at (400 *
        // 0.25, 7, -2) = (100, 7, -2).
        Assert.Equal(new Vector3(0, 1, 1), bar.barObj!.transform.localScale);
        Assert.Equal(Vector3.zero, bar.liziObj!.transform.localPosition);
        Assert.Equal((7f, -2f), (LoginBar.yPos, LoginBar.zPos));

        bar.refreshBar(value);
        Assert.Equal(new Vector3(value, 1, 1), bar.barObj.transform.localScale);
        Assert.Equal(new Vector3(400f * value, 7f, -2f), bar.liziObj.transform.localPosition);
    }

    [Fact]
    public void Login_bars_share_the_spark_height_of_the_last_one_started()
    {
        var first = Bar(7f, 0f);
        // The first bar needs this frame to store its height of 7 before the second one starts and
        // overwrites the static field with -5. The first bar then places its own spark at -5.
        Frame();
        Bar(-5f, 0f);
        Frame();
        first.refreshBar(0.5f);
        Assert.Equal(-5f, first.liziObj!.transform.localPosition.y);
    }

    /// <summary>
    /// The script is given no reference to the player and has to find it in the scene, so the
    /// player's object is made first. The closing frame lets the script start before the test goes
    /// on.
    /// </summary>
    VideoPlayer Splash(float alpha)
    {
        var splash = new SceneObject("Splash");
        var player = splash.AddComponent<VideoPlayer>();
        player.playOnAwake = false;
        player.url = Path.Combine(_root, "missing-splash.mp4");
        player.targetCameraAlpha = alpha;
        new SceneObject("splash script").AddComponent<ShowSplash>();
        Frame();
        return player;
    }

    [Fact]
    public void The_splash_holds_until_its_video_ends_then_fades_by_a_twentieth_each_frame()
    {
        var player = Splash(1f);
        for (int i = 0; i < 5; i++) Frame();
        Assert.Equal(1f, player.targetCameraAlpha);
        // Despite its name, isPlay is still false before the video and turns true once it has
        // ended. It is the signal for the fade to begin.
        Assert.False(ShowSplash.isPlay);

        player.Play();   // no such file here: the player ends it in its next frame
        Frame();
        Assert.True(ShowSplash.isPlay);
        float after = player.targetCameraAlpha;
        var seen = new List<float>();
        // Twenty steps of 0.05 take the alpha from 1 to 0, so 25 frames also cover the stay at
        // zero.
        for (int i = 0; i < 25; i++) { Frame(); seen.Add(player.targetCameraAlpha); }

        for (int i = 1; i < seen.Count; i++)
            Assert.Equal(Math.Max(0f, seen[i - 1] - 0.05f), seen[i], 4);
        // The frame that ends the video may or may not already contain the first fade step, so
        // both 1 and 0.95 are accepted.
        Assert.InRange(after, 0.94f, 1f);
        Assert.Equal(0f, seen[^1]);
        Assert.Equal(0f, ShowSplash.alpha);
    }

    [Fact]
    public void Without_a_splash_object_nothing_happens()
    {
        var s = new SceneObject("splash script").AddComponent<ShowSplash>();
        // Set by hand so that the script is past its wait and reaches the fade with no player to
        // work on.
        ShowSplash.isPlay = true;
        Frame();
        Frame();
        Assert.True(s.videoPlayer == null);
        Assert.Empty(Lines(LogType.Exception));
    }

    [Fact]
    public void The_version_label_shows_the_version_once_and_the_script_goes()
    {
        Application.version = "2.7.1";
        var go = new SceneObject("version");
        var label = go.AddComponent<UILabel>();
        var v = go.AddComponent<VersionOrTime>();
        v.isVersion = true;
        Frame();
        Assert.Equal("V 2.7.1", label.text);
        // Tested with == because v still holds a C# reference. The engine's operator reports a
        // destroyed object as equal to null, which Assert.Null would not see.
        Assert.True(v == null, "the script removes itself after showing the version");
        Application.version = "9.9.9";
        Frame();
        Assert.Equal("V 2.7.1", label.text);
        Assert.True(label != null);
    }

    [Fact]
    public void The_clock_label_shows_the_local_time_every_frame()
    {
        var label = new SceneObject("clock").AddComponent<UILabel>();
        label.text = "x";
        var v = label.sceneObject.AddComponent<VersionOrTime>();
        Frame();
        Assert.Matches(@"^\d\d:\d\d:\d\d$", label.text);
        var shown = DateTime.ParseExact(label.text, "HH:mm:ss", CultureInfo.InvariantCulture).TimeOfDay;
        // The second condition covers midnight: a label of 23:59:59 read at 00:00:01 would differ
        // by 86398 seconds.
        Assert.True(Math.Abs((DateTime.Now.TimeOfDay - shown).TotalSeconds) < 5 || DateTime.Now.TimeOfDay.TotalSeconds < 5);
        label.text = "x";
        Frame();
        Assert.NotEqual("x", label.text);
        Assert.True(v != null);
    }

    [Fact]
    public void Without_a_label_the_clock_script_removes_its_object_when_alone()
    {
        var go = new SceneObject("alone");
        var v = go.AddComponent<VersionOrTime>();
        Frame();
        Frame();
        // The object itself is checked, not just the script: with no label and nothing else on it,
        // the whole object has to go.
        Assert.True(go == null);
    }

    /// <summary>
    /// The design size is 720 x 1280. A 1080 x 2160 screen keeps the width and gets 720 * 2160 /
    /// 1080 = 1440 in height. A 1920 x 1080 screen keeps the height and gets 1280 * 1920 / 1080 =
    /// 2275.6, cut to 2275. An even width goes up by one, so 720 becomes 721 and 800 becomes 801,
    /// while 2275 stays.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 512, 0, 0, 721, 1280)]   // the design ratio: the width is made odd
    [InlineData(1080, 2160, 512, 0, 0, 721, 1440)]   // taller: the design width, the height stretched
    [InlineData(1920, 1080, 1024, 0, 0, 2275, 1280)] // wider: the design height, the width stretched
    [InlineData(1080, 1920, 512, 800, 600, 801, 600)] // a set target is used as it is, made odd
    [InlineData(1080, 1920, 512, 0, 900, 1080, 1920)] // a height alone: nothing
    [InlineData(1080, 1920, 2048, 0, 0, 1080, 1920)] // enough graphics memory: nothing
    public void Dynamic_resolution_lowers_the_screen_on_small_graphics_memory(int w, int h, int memory, int sw, int sh, int ew, int eh)
    {
        _platform.SetResolution(w, h, false);
        SystemInfo.graphicsMemorySize = memory;
        try
        {
            var go = new SceneObject("res");
            // Adding the component to an inactive object holds back its start-up code until
            // SetActive(true), so that it sees the target size. The result is then checked without
            // running a frame.
            go.SetActive(false);
            var d = go.AddComponent<DynamicResolution>();
            (d.scaleWidth, d.scaleHeight) = (sw, sh);
            go.SetActive(true);

            Assert.Equal((ew, eh), (Screen.width, Screen.height));
            bool changed = (ew, eh) != (w, h);
            Assert.Equal(changed, _platform.fullScreen);
            // SingleOrDefault also fails if the line was logged twice, and gives null when nothing
            // was logged, as the unchanged cases expect.
            var line = Lines(LogType.Log).SingleOrDefault(l => l.StartsWith("目标分辨率为：", StringComparison.Ordinal));
            Assert.Equal(changed ? $"目标分辨率为：{ew} {eh}  当前分辨率：{w} {h}" : null, line);
        }
        finally
        {
            SystemInfo.graphicsMemorySize = 0;
        }
    }

    [Fact]
    public void Dynamic_resolution_on_a_screen_without_size_does_nothing()
    {
        // A zero width and height give no ratio to work with. The object is active here, so the
        // component has done its work by the time AddComponent returns.
        _platform.SetResolution(0, 0, false);
        SystemInfo.graphicsMemorySize = 512;
        try
        {
            var d = new SceneObject("res").AddComponent<DynamicResolution>();
            Assert.Equal((0, 0), (d.scaleWidth, d.scaleHeight));
            Assert.Equal((0, 0), (Screen.width, Screen.height));
            Assert.Empty(Lines(LogType.Exception));
        }
        finally
        {
            SystemInfo.graphicsMemorySize = 0;
        }
    }

    static CountryMapData.City City(float x, float y) => new() { pos = new Vector2(x, y) };

    /// <summary>
    /// Each city is written as its number from 1, x and y with commas between them, and cities are
    /// joined by underscores. Null and an empty array both give empty text. Floats appear with
    /// seven significant digits, so 1234567.8 becomes 1234568.
    /// </summary>
    public static TheoryData<CountryMapData.City[]?, string> Cities() => new()
    {
        { new[] { City(1.5f, 2f), City(3f, 4f) }, "1,1.5,2_2,3,4" },
        { Array.Empty<CountryMapData.City>(), "" },
        { null, "" },
        { new[] { City(1f / 3f, -0.1f) }, "1,0.3333333,-0.1" },
        { new[] { City(1234567.8f, 0f), City(0f, 0f), City(-2f, 10f) }, "1,1234568,0_2,0,0_3,-2,10" },
    };

    [Theory]
    [MemberData(nameof(Cities))]
    public void The_map_writes_its_cities_as_text(CountryMapData.City[]? cities, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");   // a comma-decimal culture changes nothing
        try
        {
            var go = new SceneObject("map");
            // Kept inactive until the cities are set, because cityToString is filled on
            // activation.
            go.SetActive(false);
            var map = go.AddComponent<CountryMapData>();
            map.city = cities;
            go.SetActive(true);
            Assert.Equal(expected, map.cityToString);
            Assert.Equal(expected, map.getStringByCity(cities));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
