/*
 * Steps a sprite widget through a numbered list of sprites and then reports the end. Play has
 * Collect build the sorted list and show its first sprite, then lets OnFrame run, which waits out
 * the delay and advances _index at the chosen rate. Every ending goes through BeginFinish, which
 * calls Reset and then Report, with a fade between them if asked for. Play without arguments keeps
 * the counters, so it continues after Pause; the overloads with arguments reset them first.
 */
using System.Collections;
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// Plays the sprites whose names start with a prefix, gathered from one or more toolkit atlases and
/// ordered by the number after the last "_", on the sprite widget of its object; when finished it
/// can fade out, report to a callback and a named message, and destroy its object.
/// </summary>
public sealed class FrameAnimation : Behaviour
{
    /// <summary>
    /// Once and PingPongOnce end by themselves; the others run until a positive time limit is
    /// reached or playing is stopped.
    /// </summary>
    public enum Style { Once = 0, Loop = 1, PingPong = 2, PingPongOnce = 3, Random = 4 }

    public struct SpriteName
    {
        /// <summary>
        /// Position in the atlas array, so neighbouring frames may come from different atlases; it
        /// is valid only for the array that Collect read.
        /// </summary>
        public int index;
        public string spriteName;
    }

    /// <summary>The random source of the <see cref="Style.Random"/> style (seeded in tests).</summary>
    public static Random random = new();

    public Style style = Style.Once;
    public float FPS = 30f;
    public string prefix = "";
    public bool playOnAwake;
    public float delay;
    /// <summary>
    /// Playing time in seconds after the delay; zero or less sets no limit.
    /// </summary>
    public float time;
    public bool destroy = true;
    public bool disappear;
    public Action<FrameAnimation>? onFinished;
    public SceneObject? eventReceiver;
    public string eventName = "";
    public Orix.Engine.Toolkit.UIAtlas?[]? atlas;
    public UISprite? sprite;
    [NotSaved] public List<SpriteName> sprites = new();
    bool _isPlay;
    float _delta;
    float _time;
    /// <summary>
    /// The frame to show next; between steps it may stand one past either end (-1 or the count),
    /// which OnFrame resolves.
    /// </summary>
    int _index;
    int _direction = 1;
    float _delay;

    public bool IsPlay => _isPlay;

    public UISprite Sprite
    {
        // Reading this can change the object: a missing sprite widget is added.
        get
        {
            if (sprite == null) sprite = GetComponent<UISprite>();
            if (sprite == null) sprite = sceneObject.AddComponent<UISprite>();
            return sprite;
        }
    }

    protected override void OnStart()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        Collect();
        if (sprites.Count == 0)
        {
            EngineLog.LogWarning("未找到sprite列表！");
            // An empty list still counts as finished, so the callback, the message and the destroy
            // setting take effect.
            BeginFinish();
            return;
        }
        if (!sceneObject.activeSelf) sceneObject.SetActive(true);
        _isPlay = true;
    }

    public void Play(string prefix, float fps, Style style, float delay, Orix.Engine.Toolkit.UIAtlas?[]? atlas)
    {
        this.prefix = prefix ?? "";
        FPS = fps;
        this.style = style;
        this.delay = delay;
        this.atlas = atlas;
        Reset();
        Play();
    }

    public void Play(float time, float delay)
    {
        this.delay = delay;
        this.time = time;
        Reset();
        Play();
    }

    public void Pause() => _isPlay = false;

    /// <summary>
    /// Returns to the first frame without reporting or destroying anything.
    /// </summary>
    public void Stop()
    {
        Reset();
        if (atlas != null && sprites.Count > 0) Show(0);
    }

    public void Reset()
    {
        _isPlay = false;
        _delta = 0f;
        _time = 0f;
        _index = 0;
        _delay = 0f;
        _direction = 1;
        // Removes the fade of an earlier finish, which would otherwise go on during the next play.
        if (disappear)
        {
            var tw = GetComponent<TweenAlpha>();
            if (tw != null) Destroy(tw);
        }
    }

    /// <summary>The number after the last "_" (leading zeros dropped); 0 when the tail is no number.</summary>
    internal static int NumberOf(string name)
    {
        int us = name.LastIndexOf('_');
        var tail = name.AsSpan(us + 1).TrimStart('0');
        if (tail.Length == 0) return 0;
        // Only digits are accepted: "run_012" gives 12, while "run_000", "run_12b", "run" and a
        // number too large for an int all give 0.
        return int.TryParse(tail, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    void Collect()
    {
        sprites ??= new();
        sprites.Clear();
        if (atlas == null) return;
        for (int i = 0; i < atlas.Length; i++)
        {
            var a = atlas[i];
            if (a == null) continue;
            foreach (var sp in a.spriteList)
                if (sp != null && sp.name.StartsWith(prefix ?? "", StringComparison.Ordinal))
                    sprites.Add(new SpriteName { index = i, spriteName = sp.name });
        }
        if (sprites.Count == 0) return;
        // The sort is stable, so equal numbers keep atlas order and then list order. ToList must
        // run before the clear below, because the query reads the list being cleared.
        var keyed = sprites.Select(s => (s, n: NumberOf(s.spriteName))).OrderBy(p => p.n).Select(p => p.s).ToList();
        sprites.Clear();
        sprites.AddRange(keyed);
        // The first sprite is set here so that it shows during the delay.
        var spr = Sprite;
        spr.atlas = atlas[sprites[0].index];
        spr.spriteName = sprites[0].spriteName;
        spr.color = Color.white;
        spr.MakePixelPerfect();
    }

    void Show(int i)
    {
        var spr = Sprite;
        spr.atlas = atlas![sprites[i].index];
        spr.spriteName = sprites[i].spriteName;
        spr.MakePixelPerfect();
    }

    protected override void OnFrame()
    {
        if (!_isPlay) return;
        // The cap keeps one long stall from using up more than 0.4 s of the delay or the time
        // limit.
        float dt = MathF.Min(Time.deltaTime, 0.4f);
        if (_delay < delay) { _delay += dt; return; }
        if (sprites.Count < 2 || FPS <= 0f || (time > 0f && _time >= time))
        {
            BeginFinish();
            return;
        }
        _delta += dt;
        if (time > 0f) _time += dt;
        float f = 1f / FPS;
        if (!(_delta > f)) return;
        // The remainder is carried over: at 30 FPS with 0.02 s frames, the second frame reaches
        // 0.04, shows a sprite and keeps about 0.007. At most one sprite is shown per call.
        _delta -= f;
        int n = sprites.Count;
        // The ends are handled one step late, so the last sprite stays for its full time. With
        // three sprites PingPong shows 0, 1, 2, 2, 1, 0, 0, 1, each end twice.
        if (_index >= n)
        {
            switch (style)
            {
                case Style.PingPong:
                case Style.PingPongOnce: _index = n - 1; _direction = -1; break;
                case Style.Loop: _index = 0; break;
                case Style.Once: BeginFinish(); return;
                default: _index = 0; break;
            }
        }
        else if (_index < 0)
        {
            if (style == Style.PingPongOnce) { BeginFinish(); return; }
            _index = 0;
            _direction = 1;
        }
        Show(_index);
        if (style == Style.Random)
        {
            int next = random.Next(n);
            // A repeated draw moves to a neighbour, so the picture changes each step: of three
            // sprites, 2 drawn after 2 becomes 1, and 0 after 0 becomes 1. The count is at least 2
            // here.
            if (next == _index) next = _index == n - 1 ? _index - 1 : _index + 1;
            _index = next;
        }
        else _index += _direction;
    }

    /// <summary>
    /// Runs the finish as a routine when the object can run one; an inactive object shows nothing
    /// to fade and would never start the routine, so it finishes at once instead.
    /// </summary>
    void BeginFinish()
    {
        if (IsAlive && sceneObject.activeInHierarchy) { StartRoutine(Finish()); return; }
        Reset();
        Report();
    }

    IEnumerator Finish()
    {
        // Must come before the fade starts, because Reset destroys a TweenAlpha on the object.
        Reset();
        if (disappear)
        {
            TweenAlpha.Begin(Sprite.sceneObject, 0.3f, 0f);
            // Slightly longer than the 0.3 s fade, so the report comes after it has ended.
            yield return new WaitForSeconds(0.35f);
        }
        Report();
    }

    /// <summary>
    /// Destruction comes last, so the callback and the message receiver still get the object alive.
    /// </summary>
    void Report()
    {
        onFinished?.Invoke(this);
        if (eventReceiver != null && !string.IsNullOrEmpty(eventName)) eventReceiver.SendMessage(eventName, this);
        if (destroy) Destroy(sceneObject);
    }
}
