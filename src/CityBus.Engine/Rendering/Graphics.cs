using CityBus.Engine.Core;

namespace CityBus.Engine.Rendering;

/// <summary>Render state the game may change while cameras draw (kept in the engine context).</summary>
public sealed class GraphicsState
{
    /// <summary>When true, the renderer culls the other side of triangles (a mirrored projection turns their winding over).</summary>
    public bool InvertCulling { get; set; }

    /// <summary>The camera the renderer is drawing now.</summary>
    public Camera? CurrentCamera { get; set; }

    /// <summary>Counts frames drawn (for tests of a backend).</summary>
    public int FramesDrawn { get; set; }
}

/// <summary>Static access to the current context's render state.</summary>
public static class Graphics
{
    private static GraphicsState State => EngineContext.Current.GetOrAddService(static () => new GraphicsState());

    /// <summary>Cull the other side of triangles from now on (until set back).</summary>
    public static bool invertCulling
    {
        get => State.InvertCulling;
        set => State.InvertCulling = value;
    }
}
