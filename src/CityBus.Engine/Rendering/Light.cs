using CityBus.Engine.Core;
using CityBus.Engine.Mathematics;

namespace CityBus.Engine.Rendering;

public enum LightKind { Directional, Point, Spot }

/// <summary>
/// How a spot light spreads. <see cref="HeadLamp"/> is a vehicle's head lamp: wide across and flat, it lights
/// the road far ahead (fading with distance more gently than a round light, and gone by the range), and it is
/// cut off just above the horizon when dipped (a few degrees higher when not), so a dipped lamp lights the
/// road and not the upper floors.
/// </summary>
public enum LightBeam { Cone, HeadLamp }

/// <summary>Per-pixel lights are shaded per fragment; per-vertex ones may be shaded coarser by the renderer.</summary>
public enum LightRenderMode { Auto, ForcePixel, ForceVertex }

/// <summary>
/// A light: the sun (directional, along the object's forward), a point light or a spot light (cone along
/// the object's forward). Local lights fade to nothing at <see cref="range"/>.
/// </summary>
public sealed class Light : Behaviour
{
    public LightKind type = LightKind.Point;
    public Color color = Color.White;

    /// <summary>Brightness multiplier of <see cref="color"/> (0 = dark).</summary>
    public float intensity = 1f;

    /// <summary>Distance at which a point or spot light has faded out, metres.</summary>
    public float range = 10f;

    /// <summary>Full opening angle of a spot light's cone, degrees.</summary>
    public float spotAngle = 30f;

    /// <summary>The shape of a spot light's beam.</summary>
    public LightBeam beam = LightBeam.Cone;

    public LightRenderMode renderMode = LightRenderMode.Auto;

    /// <summary>A flare drawn at the light by the renderer (null: none).</summary>
    public Flare? flare;

    /// <summary>The sun casts shadows when the quality level allows.</summary>
    public bool shadows = true;

    /// <summary>The world direction the light shines in (the object's forward).</summary>
    public Vector3 Direction => Transform.Forward;

    internal override void OnAttachedInternal() => RenderWorld.Of(this)?.Lights.Add(this);

    internal override void OnDetachedInternal() => SceneObject.Scene?.FindSystem<RenderWorld>()?.Lights.Remove(this);
}
