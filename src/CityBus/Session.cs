using CityBus.Engine;

namespace CityBus;

/// <summary>Puts the chosen preference store into the context for one run and saves on the way out.</summary>
internal sealed class Session : IDisposable
{
    private readonly EngineContext context;

    public Session(EngineContext context, IPreferenceStore store)
    {
        this.context = context;
        context.UsePreferenceStore(store);
        context.Application.Quitting += Save;
    }

    private void Save() => context.Preferences.Save();

    public void Dispose()
    {
        context.Application.Quitting -= Save;
        Save();
    }
}
