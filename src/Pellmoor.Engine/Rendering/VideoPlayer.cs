using System.Numerics;
using System.Runtime.InteropServices;

namespace Pellmoor.Engine;

/// <summary>
/// A video player. When <see cref="url"/> names a video file and the machine has FFmpeg, <see cref="Play"/>
/// decodes it (off the main thread, see <see cref="FfmpegVideoSource"/>) into <see cref="texture"/>, one frame
/// at a time as playback time passes; until the first frame, and for good without FFmpeg, it shows the poster
/// image. Which of the two it does is said in one log line per playback. The picture goes either on
/// <see cref="targetRenderer"/> (as its "_MainTex" override, the shared material untouched) or, without a
/// target, on its own card: a <see cref="cardSize"/> rectangle at the object, drawn in the ordered pass.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    /// <summary>Longest side of the decoded picture (larger videos are scaled down to fit).</summary>
    public const int cMAX_DECODE_SIDE = 512;

    private bool _playing, _prepared;
    private MaterialPropertyBlock? _block;
    internal RenderScene? _scene;
    private FfmpegVideoSource? _source;
    private FfmpegVideoSource.DecodeState _reported = FfmpegVideoSource.DecodeState.Opening;
    private Texture2D? _frame;
    private long _framesShown;
    private bool _decodingEnded;

    /// <summary>The video file to play (a path on this machine).</summary>
    public string url { get; set; } = "";
    /// <summary>Decode the video when FFmpeg is there (off: always the poster).</summary>
    public bool decode { get; set; } = true;
    public bool isLooping { get; set; }
    public bool playOnAwake { get; set; }
    /// <summary>Clip length in seconds if known (0 = unknown: the video never reaches its end).</summary>
    public float length { get; set; }
    public Texture2D? poster { get; set; }
    public Renderer? targetRenderer { get; set; }
    public Vector2 cardSize { get; set; } = Vector2.One;
    public Color cardColor { get; set; } = Color.white;
    public int sortingOrder { get; set; }

    public bool isPlaying => _playing;
    public bool isPrepared => _prepared;
    /// <summary>The decoded picture (null until the first frame arrives; stays null without FFmpeg).</summary>
    public Texture2D? texture => _frame;
    /// <summary>What the card shows now: the latest decoded frame, else the poster.</summary>
    public Texture2D? shownTexture => _frame ?? poster;
    /// <summary>Frames decoded and shown since <see cref="Play"/>.</summary>
    public long framesShown => _framesShown;
    /// <summary>Seconds played.</summary>
    public double time { get; set; }

    /// <summary>Raised when playback reaches <see cref="length"/>.</summary>
    public event Action<VideoPlayer>? loopPointReached;
    /// <summary>Raised when <see cref="Prepare"/> (or <see cref="Play"/>) has made the video ready.</summary>
    public event Action<VideoPlayer>? prepareCompleted;

    /// <summary>Makes the video ready at once (there is nothing to load).</summary>
    public void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        prepareCompleted?.Invoke(this);
    }

    public void Play()
    {
        Prepare();
        _playing = true;
        if (_source is null && !_decodingEnded && decode && !string.IsNullOrEmpty(url))
        {
            _source = FfmpegVideoSource.Open(url, cMAX_DECODE_SIDE, isLooping);
            _reported = FfmpegVideoSource.DecodeState.Opening;
            _framesShown = 0;
        }
        else if (_source is null && (!decode || string.IsNullOrEmpty(url)))
        {
            Log.Info("video: nothing to decode" + (url != "" ? " (decoding off) for " + url : "") + "; showing the poster card", this);
        }
        ShowPicture();
    }

    public void Pause() => _playing = false;

    public void Stop()
    {
        _playing = false;
        _prepared = false;
        time = 0;
        CloseSource();
        _decodingEnded = false;
    }

    private void ShowPicture()
    {
        var picture = shownTexture;
        if (targetRenderer is null || picture is null) return;
        _block ??= new MaterialPropertyBlock();
        targetRenderer.GetPropertyBlock(_block);
        _block.SetTexture("_MainTex", picture);
        targetRenderer.SetPropertyBlock(_block);
    }

    private void CloseSource()
    {
        _source?.Dispose();
        _source = null;
    }

    // Takes the frames that are due by now (the last of them is shown) and says once how the video plays.
    private void TakeFrames()
    {
        var source = _source!;
        var state = source.state;
        if (state != _reported && _reported == FfmpegVideoSource.DecodeState.Opening)
        {
            if (state == FfmpegVideoSource.DecodeState.Failed)
                Log.Info($"video: cannot decode {url} with FFmpeg ({source.failure}); showing the poster card", this);
            else
            {
                Log.Info($"video: playing {url} with FFmpeg ({source.decoder}), {source.width}x{source.height} at {source.frameRate:0.##} fps", this);
                if (length <= 0f && source.duration > 0) length = (float)source.duration;
            }
            _reported = state;
        }
        if (state == FfmpegVideoSource.DecodeState.Failed)
        {
            CloseSource();
            _decodingEnded = true;
            return;
        }
        long due = (long)(time * source.frameRate) + 1;
        byte[]? latest = null;
        while (_framesShown < due && source.Peek() is { } frame)
        {
            if (latest is not null) source.Release();
            latest = frame;
            _framesShown++;
        }
        if (latest is not null)
        {
            if (_frame is null || _frame.width != source.width || _frame.height != source.height)
            {
                _frame = new Texture2D(source.width, source.height) { name = "video " + url };
                ShowPictureOnTarget();
            }
            _frame.SetPixels32(MemoryMarshal.Cast<byte, Color32>(latest));
            _frame.Apply();
            source.Release();
        }
        else if (state == FfmpegVideoSource.DecodeState.Ended && source.Peek() is null)
        {
            // The file has no more frames: playback ends here, even if its stated length is longer.
            CloseSource();
            _decodingEnded = true;
            if (length <= 0f || time < length) length = (float)time;
        }
    }

    private void ShowPictureOnTarget()
    {
        if (targetRenderer is not null) ShowPicture();
    }

    protected override void OnEnable()
    {
        var scene = RenderScene.Of(gameObject._world);
        if (_scene is null) { scene.videos.Add(this); _scene = scene; }
        if (playOnAwake) Play();
    }

    protected override void OnDisable()
    {
        _scene?.videos.Remove(this);
        _scene = null;
        _playing = false;
        CloseSource();
    }

    protected override void OnDestroy() => CloseSource();

    protected override void Update()
    {
        if (!_playing) return;
        time += Time.deltaTime;
        if (_source is not null) TakeFrames();
        if (length > 0f && time >= length)
        {
            if (isLooping) time %= length;
            else { time = length; _playing = false; }
            loopPointReached?.Invoke(this);
        }
    }

    internal void Collect(RenderCollector collector, DrawList list)
    {
        if (targetRenderer is not null) return;
        int index = list.videos.Count;
        ref var d = ref list.videos.Add();
        d.texture = shownTexture;
        d.uv = new Rect(0, 0, 1, 1);
        d.color = cardColor;
        d.size = cardSize;
        d.pivot = new Vector2(0.5f, 0.5f);
        d.world = transform.localToWorldMatrix;
        d.layer = gameObject.layer;
        d.sortingOrder = sortingOrder;
        d.depth = collector.Depth(transform.position);
        d.source = this;
        collector.AddOrdered(DrawKind.Video, index, this, 3000, d.depth, sortingOrder, 0);
    }
}
