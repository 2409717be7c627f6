using CityBus.Engine.Core;
using CityBus.Engine.Services;
using CityBus.Engine.Storage;

namespace CityBus;

/// <summary>Puts the chosen preference store into the context for one run and saves on the way out.</summary>
internal sealed class Session : IDisposable
{
    private readonly EngineContext context;

    public Session(EngineContext context, IPreferenceStore store)
    {
        this.context = context;
        context.UsePreferenceStore(store);
        context.Application.Quitting += SaveOnQuit;
    }

    // The quit itself is not the end of the run; a failure is told once, by Finish.
    private void SaveOnQuit() => context.Preferences.Save(reportFailure: false);

    /// <summary>
    /// The run's last save, then the outputs it was asked to write: each failure is one error line, and the
    /// exit code becomes non-zero (a lost save before an unwritten output).
    /// </summary>
    public int Finish(int code, params string?[] outputErrors)
    {
        int result = code;
        if (!context.Preferences.Save(reportFailure: false))
        {
            context.Log.Error($"The preferences could not be saved ({context.Preferences.LastSaveError}); this run's progress is lost.");
            result = ExitCodes.NotSaved;
        }
        foreach (var error in outputErrors)
        {
            if (error == null) continue;
            context.Log.Error(error);
            if (result == code) result = ExitCodes.OutputNotWritten;
        }
        return result;
    }

    public void Dispose()
    {
        context.Application.Quitting -= SaveOnQuit;
        // Only a run that ended by an exception gets here with changes left: keep what can be kept.
        if (context.Preferences.HasUnsavedChanges) context.Preferences.Save();
    }
}
