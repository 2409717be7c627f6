using CityBus.Engine.Core;
using CityBus.Engine.Hosting;
using CityBus.Engine.Services;
using CityBus.Engine.UI;
using CityBus.Game.Ui;

namespace CityBus.Tests.Engine.UI;

/// <summary>A headless host with one canvas at a given window size; tests build widgets under <see cref="Root"/>.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        Host = new HeadlessHost();
        Host.Context.Application.ScreenWidth = width;
        Host.Context.Application.ScreenHeight = height;
        Host.CreateScene("ui", _ => { });
        Canvas = UiFactory.Canvas();
        Events = Host.ActiveScene!.GetSystem<UiEventSystem>();
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public UiEventSystem Events { get; }
    public Transform Root => Canvas.Transform;

    /// <summary>Canvas point at an offset from the canvas' centre (the reference space is 1920×1080).</summary>
    public static Vector2 FromCenter(float x, float y) => new(960f + x, 540f + y);

    public void Dispose() => Host.Dispose();
}
