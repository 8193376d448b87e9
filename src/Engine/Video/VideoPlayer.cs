using System.Collections.Concurrent;

namespace Orix.Engine;

public enum VideoRenderMode { CameraFarPlane = 0, CameraNearPlane = 1 }

/// <summary>
/// Plays a video file over (or under) its camera, drawn with <see cref="targetCameraAlpha"/>. Frames
/// are decoded on a worker thread a few ahead and shown by the frame's time. At the end of the
/// video <see cref="loopPointReached"/> is raised; where the file cannot be decoded here (no
/// decoder, a missing or unreadable file) the player warns and reports the end in its next frame.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    /// <summary>Where players get their decoders; the system's ffmpeg by default.</summary>
    public static VideoDecoderFactory decoderFactory = FfmpegVideoDecoder.Open;

    const int FramesAhead = 4;

    IVideoDecoder? _decoder;
    BlockingCollection<Color32[]>? _frames;
    ConcurrentBag<Color32[]>? _spare;
    Thread? _reader;
    volatile bool _ended;
    CancellationTokenSource? _stop;
    bool _endPending;
    // After a play to the end the last frame stays over the camera until the player is stopped,
    // so a splash can fade it out.
    bool _showLast;
    double _time;
    long _shown;
    DrawItem? _item;

    [SavedField("m_Url")] string _url = "";
    [SavedField("m_PlayOnAwake")] bool _playOnAwake = true;
    [SavedField("m_Looping")] bool _looping;
    [SavedField("m_PlaybackSpeed")] float _playbackSpeed = 1f;
    [SavedField("m_TargetCamera")] Camera? _targetCamera;
    [SavedField("m_RenderMode")] VideoRenderMode _renderMode = VideoRenderMode.CameraFarPlane;
    [SavedField("m_TargetCameraAlpha")] float _targetCameraAlpha = 1f;

    /// <summary>The file to play.</summary>
    public string url { get => _url; set => _url = value ?? ""; }

    public bool playOnAwake { get => _playOnAwake; set => _playOnAwake = value; }
    public bool isLooping { get => _looping; set => _looping = value; }
    public float playbackSpeed { get => _playbackSpeed; set => _playbackSpeed = value; }

    public Camera? targetCamera { get => _targetCamera != null ? _targetCamera : null; set => _targetCamera = value; }
    public VideoRenderMode renderMode { get => _renderMode; set => _renderMode = value; }

    /// <summary>Opacity of the video over its camera, 0 to 1.</summary>
    public float targetCameraAlpha
    {
        get => _targetCameraAlpha;
        set => _targetCameraAlpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _targetCameraAlpha;
    }

    public bool isPlaying { get; private set; }
    public bool isPrepared => _decoder != null;

    /// <summary>The frame shown now; none before the first frame.</summary>
    public Texture2D? texture { get; private set; }

    /// <summary>Index of the frame shown (−1 before the first).</summary>
    public long frame => _shown - 1;

    public double time => _time;

    public int width => _decoder?.width ?? 0;
    public int height => _decoder?.height ?? 0;

    /// <summary>The video reached its end (each loop when looping).</summary>
    public event Action<VideoPlayer>? loopPointReached;

    protected internal override void OnEnable()
    {
        RendererDrawing.EnsureInstalled();
        VideoDrawing.Add(this);
    }

    // At the start rather than when added, so a url set right after adding the player is used.
    protected internal override void OnStart()
    {
        if (playOnAwake && !isPlaying) Play();
    }

    protected internal override void OnDisable()
    {
        VideoDrawing.Remove(this);
        Stop();
    }

    protected internal override void OnDestroyed()
    {
        VideoDrawing.Remove(this);
        Close();
        if (texture != null) EngineObject.Destroy(texture);
    }

    public void Play()
    {
        if (isPlaying) return;
        _showLast = false;
        if (_decoder == null && !Open()) return;
        isPlaying = true;
    }

    public void Pause() => isPlaying = false;

    /// <summary>Stops and rewinds: the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        isPlaying = false;
        _showLast = false;
        _endPending = false;
        Close();
    }

    bool Open()
    {
        _time = 0;
        _shown = 0;
        IVideoDecoder? d = null;
        string error;
        try { d = decoderFactory(url, out error); }
        catch (Exception e) { error = e.Message; }
        if (d == null)
        {
            EngineLog.LogWarning($"VideoPlayer '{sceneObject.name}': cannot play '{url}': {error}; the video ends at once.");
            isPlaying = false;
            _endPending = true;
            return false;
        }
        _decoder = d;
        _ended = false;
        _frames = new BlockingCollection<Color32[]>(FramesAhead);
        _spare = new ConcurrentBag<Color32[]>();
        _stop = new CancellationTokenSource();
        var frames = _frames;
        var spare = _spare;
        var token = _stop.Token;
        _reader = new Thread(() => ReadAll(d, frames, spare, token)) { IsBackground = true, Name = "video decode" };
        _reader.Start();
        return true;
    }

    void ReadAll(IVideoDecoder d, BlockingCollection<Color32[]> frames, ConcurrentBag<Color32[]> spare, CancellationToken token)
    {
        try
        {
            while (!token.IsCancellationRequested)
            {
                var px = spare.TryTake(out var p) ? p : new Color32[d.width * d.height];
                if (!d.ReadFrame(px)) break;
                frames.Add(px, token);
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e) { EngineLog.LogWarning($"VideoPlayer: decoding stopped: {e.Message}"); }
        finally { _ended = true; }
    }

    void Close()
    {
        _stop?.Cancel();
        _decoder?.Dispose();
        _reader?.Join(2000);
        _frames?.Dispose();
        _decoder = null;
        _reader = null;
        _frames = null;
        _spare = null;
        _stop = null;
    }

    protected internal override void OnFrame() => Advance(Time.deltaTime);

    /// <summary>Moves the video on by <paramref name="dt"/> seconds: shows the frame due, reports the end.</summary>
    public void Advance(float dt)
    {
        if (_endPending)
        {
            _endPending = false;
            SafeInvoke.Raise(loopPointReached, this);
            return;
        }
        if (!isPlaying || _decoder == null || _frames == null) return;
        // The clock starts with the first decoded frame: a decoder slow to start must not make the
        // player skip the beginning (or the whole of a short video).
        if (_shown == 0 && _frames.Count == 0 && !_ended) return;
        _time += dt * playbackSpeed;
        long due = (long)Math.Floor(_time * _decoder.frameRate) + 1;
        Color32[]? latest = null;
        while (_shown < due && _frames.TryTake(out var px))
        {
            if (latest != null) _spare!.Add(latest);
            latest = px;
            _shown++;
        }
        if (latest != null)
        {
            Show(latest);
            _spare!.Add(latest);
        }
        if (_ended && _frames.Count == 0 && _shown < due) ReachEnd();
    }

    void Show(Color32[] px)
    {
        int w = _decoder!.width, h = _decoder.height;
        if (texture == null || texture.width != w || texture.height != h)
        {
            if (texture != null) EngineObject.Destroy(texture);
            texture = new Texture2D(w, h) { name = sceneObject.name + " video" };
        }
        texture.SetPixels32(px);
        texture.Apply();
    }

    void ReachEnd()
    {
        bool loop = isLooping;
        Close();
        isPlaying = false;
        _showLast = !loop;
        if (loop && Open()) isPlaying = true;
        SafeInvoke.Raise(loopPointReached, this);
    }

    /// <summary>The quad over the camera's rectangle, behind or in front of everything else.</summary>
    internal void Emit(DrawList list)
    {
        if ((!isPlaying && !_showLast) || texture == null || _targetCameraAlpha <= 0f) return;
        var cam = targetCamera != null ? targetCamera : Camera.main;
        if (cam == null || !cam.isActiveAndEnabled) return;
        var r = cam.pixelRect;
        var c = new Color32(255, 255, 255, (byte)Math.Round(_targetCameraAlpha * 255f));
        _item ??= new DrawItem { owner = this, indices = new[] { 0, 1, 2, 0, 2, 3 }, vertices = new DrawVertex[4], shaderName = "UI/Default" };
        _item.vertices[0] = new DrawVertex(new Vector3(r.xMin, r.yMin, 0f), new Vector2(0f, 0f), c);
        _item.vertices[1] = new DrawVertex(new Vector3(r.xMax, r.yMin, 0f), new Vector2(1f, 0f), c);
        _item.vertices[2] = new DrawVertex(new Vector3(r.xMax, r.yMax, 0f), new Vector2(1f, 1f), c);
        _item.vertices[3] = new DrawVertex(new Vector3(r.xMin, r.yMax, 0f), new Vector2(0f, 1f), c);
        _item.texture = texture;
        _item.sortLayer = renderMode == VideoRenderMode.CameraNearPlane ? int.MaxValue : int.MinValue;
        list.Add(_item);
    }
}

/// <summary>The players that draw this frame, put in with the renderers.</summary>
internal static class VideoDrawing
{
    static readonly List<VideoPlayer> s_players = new();

    public static void Add(VideoPlayer p) { if (!s_players.Contains(p)) s_players.Add(p); }
    public static void Remove(VideoPlayer p) => s_players.Remove(p);
    public static void Reset() => s_players.Clear();

    public static void Emit(DrawList list)
    {
        foreach (var p in s_players)
        {
            try { if (p != null && p.isActiveAndEnabled) p.Emit(list); }
            catch (Exception e) { EngineLog.LogException(e, p); }
        }
    }
}
