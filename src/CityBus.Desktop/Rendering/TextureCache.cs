/*
 * Keeps one GPU object for each engine texture, looked up by reference. IdOf passes a material's
 * texture to Get or Target, which reuse, refresh or recreate the GPU object and stamp it with the
 * current frame number. EndFrame advances that number and unloads what has gone unstamped for
 * long. The constructor, the lookups and Dispose all call the graphics library, so the window must
 * be open throughout.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = CityBus.Engine.Rendering.Texture;
using EngineTexture2D = CityBus.Engine.Rendering.Texture2D;
using EngineRenderTexture = CityBus.Engine.Rendering.RenderTexture;

namespace CityBus.Desktop.Rendering;

/// <summary>GPU copies of the engine's textures: CPU textures re-sent when their version moved, render targets made on first use.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    /// <summary>
    /// Version is that of the pixels last sent; a different one on the engine's texture makes Get
    /// upload again.
    /// </summary>
    private readonly Dictionary<EngineTexture2D, (Texture2D Gpu, int Version)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineRenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, int> lastUsed = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> evict = new();
    private int frame;

    public TextureCache()
    {
        var white = GenImageColor(4, 4, Raylib_cs.Color.White);
        White = LoadTextureFromImage(white);
        UnloadImage(white);
    }

    /// <summary>A white texture for materials without one.</summary>
    public Texture2D White { get; }

    /// <summary>The GL texture id for a material's texture (white when it has none).</summary>
    public uint IdOf(EngineTexture? texture)
    {
        switch (texture)
        {
            case EngineTexture2D t: return Get(t).Id;
            case EngineRenderTexture r: return Target(r).Texture.Id;
            default: return White.Id;
        }
    }

    public Texture2D Get(EngineTexture2D t)
    {
        // Stamped before the early return, so that a cache hit counts as use too; otherwise a
        // texture drawn every frame would be evicted.
        lastUsed[t] = frame;
        if (textures.TryGetValue(t, out var known) && known.Version == t.Version) return known.Gpu;
        var pixels = t.RawPixels;
        // After a failed lookup known is all zeros, so Id 0 means nothing was uploaded yet. An
        // unchanged size lets the pixels be overwritten in place, which keeps the GL id.
        if (known.Gpu.Id != 0 && known.Gpu.Width == t.width && known.Gpu.Height == t.height)
        {
            fixed (byte* p = pixels) UpdateTexture(known.Gpu, p);
            var tex = known.Gpu;
            // The update writes only the full-size level, so the smaller ones are rebuilt from it.
            if (t.filterMode == CityBus.Engine.Rendering.FilterMode.Trilinear) GenTextureMipmaps(ref tex);
            textures[t] = (tex, t.Version);
            return tex;
        }
        if (known.Gpu.Id != 0) UnloadTexture(known.Gpu);
        Texture2D gpu;
        // The array stays pinned while its pixels are uploaded. The image only borrows that
        // memory, so it must not go to UnloadImage.
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = LoadTextureFromImage(image);
        }
        if (t.filterMode == CityBus.Engine.Rendering.FilterMode.Trilinear)
        {
            // Mipmaps come before the filter, because raylib falls back to plain linear filtering
            // when a texture has none.
            GenTextureMipmaps(ref gpu);
            SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        else SetTextureFilter(gpu, t.filterMode == CityBus.Engine.Rendering.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        SetTextureWrap(gpu, t.wrapMode == CityBus.Engine.Rendering.TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        textures[t] = (gpu, t.Version);
        return gpu;
    }

    public RenderTexture2D Target(EngineRenderTexture r)
    {
        lastUsed[r] = frame;
        // A target whose size changed is replaced, and what was drawn in it is lost.
        if (targets.TryGetValue(r, out var rt) && rt.Texture.Width == r.width && rt.Texture.Height == r.height) return rt;
        if (rt.Id != 0) UnloadRenderTexture(rt);
        rt = LoadRenderTexture(r.width, r.height);
        SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        targets[r] = rt;
        return rt;
    }

    /// <summary>Frees textures no material drew for a while, such as those of an unloaded scene (once a frame).</summary>
    public void EndFrame()
    {
        frame++;
        // Looks only every 120 frames. A texture last used at frame 120 has an age of exactly 600
        // at frame 720 and stays; it goes at 840.
        if (frame % 120 != 0) return;
        evict.Clear();
        foreach (var (texture, used) in lastUsed)
            if (frame - used > 600) evict.Add(texture);
        foreach (var texture in evict)
        {
            // The stamp goes with the GPU object; a texture asked for again later is simply made
            // anew.
            lastUsed.Remove(texture);
            if (texture is EngineTexture2D t && textures.Remove(t, out var gpu)) UnloadTexture(gpu.Gpu);
            if (texture is EngineRenderTexture r && targets.Remove(r, out var rt)) UnloadRenderTexture(rt);
        }
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in textures.Values) UnloadTexture(gpu);
        foreach (var rt in targets.Values) UnloadRenderTexture(rt);
        textures.Clear();
        targets.Clear();
        UnloadTexture(White);
    }
}
