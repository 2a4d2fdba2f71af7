using System.Numerics;

namespace Pellmoor.Engine;

/// <summary>
/// The least of a video player: no decoding. It keeps playback state and time and shows a poster image, either
/// on <see cref="targetRenderer"/> (as its "_MainTex" override, the shared material untouched) or, without a
/// target, on its own card: a <see cref="cardSize"/> rectangle at the object, drawn in the ordered pass.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private bool _playing, _prepared;
    private MaterialPropertyBlock? _block;
    internal RenderScene? _scene;

    /// <summary>Where the video would come from (kept for game code; nothing is read).</summary>
    public string url { get; set; } = "";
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
        ShowPoster();
    }

    public void Pause() => _playing = false;

    public void Stop()
    {
        _playing = false;
        _prepared = false;
        time = 0;
    }

    private void ShowPoster()
    {
        if (targetRenderer is null || poster is null) return;
        _block ??= new MaterialPropertyBlock();
        targetRenderer.GetPropertyBlock(_block);
        _block.SetTexture("_MainTex", poster);
        targetRenderer.SetPropertyBlock(_block);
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
    }

    protected override void Update()
    {
        if (!_playing) return;
        time += Time.deltaTime;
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
        d.texture = poster;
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
