using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;
using CityBus.Engine.UI;

namespace CityBus.Engine.Rendering;

[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "The name scene code knows the camera's clear setting by.")]
public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A view of the scene: perspective from the object's pose (looking along its forward), drawn into the
/// window or into <see cref="targetTexture"/>. Cameras draw in <see cref="depth"/> order, lowest first.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view, degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>Clip planes, metres from the camera.</summary>
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>Drawing order among cameras: lower first, so higher depths draw on top.</summary>
    public float depth;

    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Layers this camera draws.</summary>
    public int cullingMask = Layers.Everything;

    /// <summary>Where on its target the camera draws, as fractions (x, y from the bottom left, width, height).</summary>
    public Rect rect = new(0, 0, 1, 1);

    /// <summary>Draw into this texture instead of the window.</summary>
    public RenderTexture? targetTexture;

    /// <summary>Called before this camera renders (e.g. to invert culling for a mirror) and after.</summary>
    public event Action<Camera>? BeforeRender;
    public event Action<Camera>? AfterRender;

    private bool projectionOverridden;
    private Matrix4x4 projectionOverride;
    private bool viewOverridden;
    private Matrix4x4 viewOverride;

    /// <summary>Width over height of the target area the camera drew into last (window size before the first frame).</summary>
    public float aspect { get; set; } = 16f / 9f;

    /// <summary>
    /// View space → clip space, row-vector convention, for the left-handed view space (z forward, depth −1..1).
    /// Setting it overrides the camera's own perspective until <see cref="ResetProjectionMatrix"/>.
    /// </summary>
    public Matrix4x4 projectionMatrix
    {
        get => projectionOverridden ? projectionOverride : RenderMath.Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);
        set
        {
            projectionOverride = value;
            projectionOverridden = true;
        }
    }

    public bool HasProjectionOverride => projectionOverridden;

    public void ResetProjectionMatrix() => projectionOverridden = false;

    /// <summary>World → view space (row-vector convention). Setting overrides the pose until <see cref="ResetWorldToCameraMatrix"/>.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get => viewOverridden ? viewOverride : RenderMath.WorldToView(Transform.Position, Transform.Rotation);
        set
        {
            viewOverride = value;
            viewOverridden = true;
        }
    }

    public void ResetWorldToCameraMatrix() => viewOverridden = false;

    /// <summary>World point → screen pixels (x right, y down from the top left) and depth in metres along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var view = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), projectionMatrix);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(float.NaN, float.NaN, view.Z);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        float px = (rect.x + (nx * 0.5f + 0.5f) * rect.width) * screenWidth;
        float py = (1f - (rect.y + (ny * 0.5f + 0.5f) * rect.height)) * screenHeight;
        return new Vector3(px, py, view.Z);
    }

    /// <summary>The camera tagged "MainCamera" that is active and enabled; otherwise the first active camera.</summary>
    public static Camera? main
    {
        get
        {
            var world = EngineContext.Current.ActiveScene?.FindSystem<RenderWorld>();
            if (world == null) return null;
            Camera? fallback = null;
            foreach (var c in world.Cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.CompareTag(MainCameraTag)) return c;
                fallback ??= c;
            }
            return fallback;
        }
    }

    /// <summary>The camera that is rendering now (null outside rendering).</summary>
    public static Camera? current => EngineContext.Current.GetService<GraphicsState>()?.CurrentCamera;

    internal void RaiseBeforeRender() => Raise(BeforeRender);
    internal void RaiseAfterRender() => Raise(AfterRender);

    // A fault in a game's handler is logged; the frame and the other cameras still draw.
    private void Raise(Action<Camera>? handlers)
    {
        if (handlers == null) return;
        var context = EngineContext.Current;
        if (context.RethrowHookExceptions)
        {
            handlers(this);
            return;
        }
        try
        {
            handlers(this);
        }
        catch (Exception e)
        {
            context.Log.Error($"Camera \"{Name}\" render handler: {e}");
        }
    }

    /// <summary>The renderer calls these around drawing this camera.</summary>
    public void NotifyBeforeRender() => RaiseBeforeRender();
    public void NotifyAfterRender() => RaiseAfterRender();

    internal override void OnAttachedInternal() => RenderWorld.Of(this)?.Cameras.Add(this);

    internal override void OnDetachedInternal() => SceneObject.Scene?.FindSystem<RenderWorld>()?.Cameras.Remove(this);
}
