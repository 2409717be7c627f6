/*
 * Keeps one baked texture of the scene's light pools and hands it to the lit program on texture
 * slot 2. PreparePools runs once per frame before the cameras and rebakes on a change;
 * SetPoolUniforms runs with each SetFrameUniforms. A zero poolTexture.Id means there is nothing to
 * show.
 */
using Raylib_cs;
using CityBus.Engine.Rendering;
using CityBus.Engine.UI;
using static Raylib_cs.Raylib;
using Texture2D = Raylib_cs.Texture2D;
using Image = Raylib_cs.Image;

namespace CityBus.Desktop.Rendering;

/// <summary>
/// The scene's light pools, baked into one ground texture when they change and looked up once a pixel:
/// a street full of lamps costs what one lamp would.
/// </summary>
public sealed partial class SceneRenderer
{
    private LightPools? bakedPools;
    private int bakedVersion = -1;
    private Texture2D poolTexture;
    private Vector4 poolRect;

    private void PreparePools()
    {
        var pools = settings.lightPools;
        // Another LightPools object may carry the same version number, so both are compared.
        if (ReferenceEquals(pools, bakedPools) && pools.Version == bakedVersion) return;
        bakedPools = pools;
        bakedVersion = pools.Version;
        ReleasePoolTexture();
        var map = pools.Bake();
        // The version is already recorded, so an empty result is not baked again until the pools
        // change.
        if (map == null) return;
        unsafe
        {
            fixed (byte* p = map.Rgba)
            {
                var image = new Image { Data = p, Width = map.Width, Height = map.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                poolTexture = LoadTextureFromImage(image);
            }
        }
        SetTextureFilter(poolTexture, TextureFilter.Bilinear);
        SetTextureWrap(poolTexture, TextureWrap.Clamp);
        // Corner and inverse size: 256 texels of 0.5 give 1/128.
        poolRect = new Vector4(map.Min.X, map.Min.Y, 1f / (map.Width * map.TexelSize), 1f / (map.Height * map.TexelSize));
    }

    private void SetPoolUniforms()
    {
        float strength = poolTexture.Id != 0 ? settings.nightLights * LightPoolMap.MaxValue : 0f;
        GlProgram.Float(lit.PoolStrength, strength);
        if (strength <= 0f) return;
        GlProgram.Vec4(lit.PoolRect, poolRect);
        Rlgl.ActiveTextureSlot(2);
        Rlgl.EnableTexture(poolTexture.Id);
        // Later texture binds, such as DrawSubMesh's, expect slot 0.
        Rlgl.ActiveTextureSlot(0);
    }

    private void ReleasePoolTexture()
    {
        if (poolTexture.Id != 0) UnloadTexture(poolTexture);
        poolTexture = default;
    }

    private void DisposePools()
    {
        ReleasePoolTexture();
        bakedPools = null;
        bakedVersion = -1;
    }
}
