using Hivefront.Engine.UI;
using Raylib_cs;
using EngineTexture = Hivefront.Engine.UI.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Hivefront.Engine.Raylib;

/// <summary>
/// GPU copies of interface textures: PNG files loaded once from the asset folder, textures made in code uploaded
/// once and again whenever their pixels are applied anew. A texture that cannot be loaded is reported once and
/// drawn as plain colour.
/// </summary>
internal sealed unsafe class UiTextures : IDisposable
{
    sealed class Entry
    {
        public RlTexture Texture;
        public int Version = -1;
        public bool Failed;
    }

    readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    byte[] _flip = [];
    readonly List<EngineTexture> _stale = new();

    /// <summary>
    /// Textures made in code that hold a solid white spot, by GL id, with the spot's texture coordinates: a plain
    /// coloured quad can be drawn from there in the same call as the texture's own quads.
    /// </summary>
    public Dictionary<uint, (float U, float V)> WhiteSpots { get; } = new();

    /// <summary>The GL texture id for <paramref name="texture"/>, or 0 when it has none.</summary>
    public uint Get(EngineTexture texture)
    {
        if (!_entries.TryGetValue(texture, out Entry? e))
        {
            e = new Entry();
            _entries[texture] = e;
        }
        if (e.Failed) return 0;
        if (texture.FilePath is not null)
        {
            if (e.Version < 0) LoadFile(texture, e);
        }
        else if (e.Version != texture.Version)
        {
            Upload(texture, e);
        }
        return e.Failed ? 0 : e.Texture.Id;
    }

    static void LoadFile(EngineTexture texture, Entry e)
    {
        e.Version = 0;
        string full = texture.FilePath!;
        e.Texture = File.Exists(full) ? Raylib_cs.Raylib.LoadTexture(full) : default;
        if (e.Texture.Id == 0)
        {
            e.Failed = true;
            Core.Debug.LogWarning($"Interface texture '{texture.ResourcePath}' could not be loaded; drawing plain colour.");
            return;
        }
        Raylib_cs.Raylib.SetTextureFilter(e.Texture, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
    }

    void Upload(EngineTexture texture, Entry e)
    {
        ReadOnlySpan<byte> pixels = texture.Pixels;
        if (pixels.IsEmpty)
        {
            e.Failed = true;
            return;
        }
        int w = texture.Width, h = texture.Height, stride = w * 4;
        // Engine rows run from the bottom; GL images from the top.
        if (_flip.Length < pixels.Length) _flip = new byte[pixels.Length];
        for (int y = 0; y < h; y++) pixels.Slice(y * stride, stride).CopyTo(_flip.AsSpan((h - 1 - y) * stride, stride));
        fixed (byte* p = _flip)
        {
            if (e.Version >= 0 && e.Texture.Width == w && e.Texture.Height == h)
            {
                Raylib_cs.Raylib.UpdateTexture(e.Texture, p);
            }
            else
            {
                if (e.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(e.Texture);
                var image = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
            }
        }
        e.Version = texture.Version;
        if (e.Texture.Id == 0)
        {
            e.Failed = true;
            return;
        }
        if (FindWhiteSpot(_flip, w, h) is (float u, float v)) WhiteSpots[e.Texture.Id] = (u, v);
        else WhiteSpots.Remove(e.Texture.Id);
        Raylib_cs.Raylib.SetTextureFilter(e.Texture, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
    }

    /// <summary>The centre of a texel whose 3×3 neighbourhood is opaque white (so filtering reads pure white there), or null.</summary>
    static (float U, float V)? FindWhiteSpot(byte[] rgba, int w, int h)
    {
        for (int y = 1; y + 1 < h; y++)
            for (int x = 1; x + 1 < w; x++)
            {
                bool white = true;
                for (int dy = -1; dy <= 1 && white; dy++)
                    for (int dx = -1; dx <= 1 && white; dx++)
                        white = rgba.AsSpan(((y + dy) * w + x + dx) * 4, 4).IndexOfAnyExcept((byte)255) < 0;
                if (white) return ((x + 0.5f) / w, (y + 0.5f) / h);
            }
        return null;
    }

    /// <summary>Frees the GPU copies of textures that were destroyed.</summary>
    public void Prune()
    {
        _stale.Clear();
        foreach (KeyValuePair<EngineTexture, Entry> kv in _entries)
            if (kv.Key.IsDestroyed) _stale.Add(kv.Key);
        foreach (EngineTexture t in _stale)
        {
            Entry e = _entries[t];
            if (e.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(e.Texture);
            WhiteSpots.Remove(e.Texture.Id);
            _entries.Remove(t);
        }
    }

    public void Dispose()
    {
        foreach (Entry e in _entries.Values)
            if (e.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}
