using Raylib_cs;

namespace Pellmoor.Engine.RaylibBackend;

/// <summary>
/// Engine textures uploaded to the GPU (rows bottom-up as stored, so texture coordinate v = 0 is the bottom,
/// as sprites expect), updated after <see cref="Texture2D.Apply"/>, released when unused for a while.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private const int UnusedFramesBeforeRelease = 600;

    private sealed class Entry
    {
        public uint id;
        public int width, height, version, lastUsed;
    }

    private readonly Dictionary<Texture2D, Entry> _entries = new();
    private readonly List<Texture2D> _stale = new();
    private int _frame;

    /// <summary>The GL texture of <paramref name="texture"/>; raylib's white texture for <c>null</c>.</summary>
    public uint Id(Texture2D? texture)
    {
        if (texture is null) return Rlgl.GetTextureIdDefault();
        if (!_entries.TryGetValue(texture, out var e))
        {
            e = new Entry { version = int.MinValue };
            _entries[texture] = e;
        }
        e.lastUsed = _frame;
        if (e.version != texture.version || e.id == 0)
        {
            Upload(texture, e);
            e.version = texture.version;
        }
        return e.id != 0 ? e.id : Rlgl.GetTextureIdDefault();
    }

    private static unsafe void Upload(Texture2D texture, Entry e)
    {
        fixed (Color32* pixels = texture.Pixels)
        {
            if (e.id != 0 && e.width == texture.width && e.height == texture.height)
            {
                Rlgl.UpdateTexture(e.id, 0, 0, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, pixels);
                return;
            }
            if (e.id != 0) Rlgl.UnloadTexture(e.id);
            e.id = Rlgl.LoadTexture(pixels, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        e.width = texture.width;
        e.height = texture.height;
        if (e.id == 0) return;
        Rlgl.TextureParameters(e.id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(e.id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(e.id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(e.id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
    }

    /// <summary>Called once per frame: releases textures nobody drew for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if ((_frame & 63) != 0) return;
        foreach (var pair in _entries)
            if (_frame - pair.Value.lastUsed > UnusedFramesBeforeRelease) _stale.Add(pair.Key);
        foreach (var t in _stale)
        {
            if (_entries[t].id != 0) Rlgl.UnloadTexture(_entries[t].id);
            _entries.Remove(t);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e.id != 0) Rlgl.UnloadTexture(e.id);
        _entries.Clear();
    }
}
