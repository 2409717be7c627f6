using CityBus.Engine.Core;
using CityBus.Engine.Input;
using CityBus.Engine.Storage;

namespace CityBus.Game.Settings;

/// <summary>
/// One player setting: a preference key of our own ("citybus." + name), a caption, and what a change
/// does. A setting is applied once when the game starts and again at once on every change, so nothing
/// waits for a restart. The settings panel draws one row per setting in <see cref="SettingRows.All"/>.
/// </summary>
public abstract class Setting
{
    protected Setting(string key, string caption)
    {
        if (!key.StartsWith(GameSettings.KeyPrefix, StringComparison.Ordinal))
            throw new ArgumentException($"Setting keys start with \"{GameSettings.KeyPrefix}\": {key}", nameof(key));
        Key = key;
        Caption = caption;
    }

    /// <summary>The preference key the value is saved under.</summary>
    public string Key { get; }

    public string Caption { get; }

    /// <summary>The heading the row sits under in the panel.</summary>
    public string Section { get; init; } = "";

    /// <summary>Puts the saved value (or the default) into effect.</summary>
    public abstract void Apply(EngineContext context);

    /// <summary>The value shown in the row.</summary>
    public abstract string Describe(EngineContext context);

    /// <summary>Forgets the saved value, so the default holds again, and applies it.</summary>
    public void Reset(EngineContext context)
    {
        context.Preferences.DeleteKey(Key);
        Apply(context);
    }
}

/// <summary>A number between two bounds, moved in steps (volumes, sensitivities).</summary>
public sealed class SliderSetting : Setting
{
    public SliderSetting(string key, string caption, float min, float max, float defaultValue, float step) : base(key, caption)
    {
        Min = min;
        Max = max;
        Step = step;
        Default = defaultValue;
    }

    public float Min { get; }
    public float Max { get; }
    public float Step { get; }
    public float Default { get; }

    /// <summary>How the value reads in the row; a percentage of the range's top by default.</summary>
    public Func<float, string> Format { get; init; } = static v => $"{MathF.Round(v * 100f):0} %";

    /// <summary>What a change does (also run once at start).</summary>
    public Action<EngineContext, float>? OnChange { get; init; }

    public float Get(EngineContext context) => Constrain(context.Preferences.GetFloat(Key, Default));

    public void Set(EngineContext context, float value)
    {
        value = Constrain(value);
        context.Preferences.SetFloat(Key, value);
        OnChange?.Invoke(context, value);
    }

    /// <summary>One step up (+1) or down (-1).</summary>
    public void Nudge(EngineContext context, int steps) => Set(context, Get(context) + steps * Step);

    /// <summary>Inside the bounds and on a step; an unreadable stored value counts as the default.</summary>
    public float Constrain(float value)
    {
        if (!float.IsFinite(value)) value = Default;
        if (Step > 0f) value = Min + MathF.Round((value - Min) / Step) * Step;
        return Math.Clamp(value, MathF.Min(Min, Max), MathF.Max(Min, Max));
    }

    public override void Apply(EngineContext context) => OnChange?.Invoke(context, Get(context));

    public override string Describe(EngineContext context) => Format(Get(context));
}

/// <summary>On or off.</summary>
public sealed class ToggleSetting : Setting
{
    public ToggleSetting(string key, string caption, bool defaultValue) : base(key, caption) => Default = defaultValue;

    public bool Default { get; }

    public Action<EngineContext, bool>? OnChange { get; init; }

    public bool Get(EngineContext context) => context.Preferences.GetInt(Key, Default ? 1 : 0) != 0;

    public void Set(EngineContext context, bool on)
    {
        context.Preferences.SetInt(Key, on ? 1 : 0);
        OnChange?.Invoke(context, on);
    }

    public override void Apply(EngineContext context) => OnChange?.Invoke(context, Get(context));

    public override string Describe(EngineContext context) => Get(context) ? "ON" : "OFF";
}

/// <summary>One of a few named values, kept by name (so adding a choice later keeps saved ones).</summary>
public sealed class ChoiceSetting : Setting
{
    /// <param name="choices">Each choice's saved value and its caption; the first is the default unless <paramref name="defaultValue"/> names another.</param>
    public ChoiceSetting(string key, string caption, (string Value, string Caption)[] choices, string? defaultValue = null) : base(key, caption)
    {
        if (choices.Length == 0) throw new ArgumentException("A choice needs at least one value.", nameof(choices));
        Choices = choices;
        Default = defaultValue ?? choices[0].Value;
    }

    public IReadOnlyList<(string Value, string Caption)> Choices { get; }

    public string Default { get; }

    public Action<EngineContext, string>? OnChange { get; init; }

    /// <summary>The saved value; an unknown one (an older build's, a hand edit) counts as the default.</summary>
    public string Get(EngineContext context)
    {
        string saved = context.Preferences.GetString(Key, Default);
        return IndexOf(saved) >= 0 ? saved : Default;
    }

    public void Set(EngineContext context, string value)
    {
        if (IndexOf(value) < 0) throw new ArgumentException($"\"{value}\" is not a choice of {Key}.", nameof(value));
        context.Preferences.SetString(Key, value);
        OnChange?.Invoke(context, value);
    }

    /// <summary>The next (+1) or previous (-1) choice, wrapping round.</summary>
    public void Step(EngineContext context, int steps)
    {
        int n = Choices.Count;
        int at = IndexOf(Get(context));
        Set(context, Choices[((at + steps) % n + n) % n].Value);
    }

    public int IndexOf(string value)
    {
        for (int i = 0; i < Choices.Count; i++)
            if (Choices[i].Value == value) return i;
        return -1;
    }

    public override void Apply(EngineContext context) => OnChange?.Invoke(context, Get(context));

    public override string Describe(EngineContext context) => Choices[IndexOf(Get(context))].Caption;
}

/// <summary>A key on the keyboard bound to one action (remapping).</summary>
public sealed class KeySetting : Setting
{
    public KeySetting(string key, string caption, KeyCode defaultKey) : base(key, caption) => Default = defaultKey;

    public KeyCode Default { get; }

    public Action<EngineContext, KeyCode>? OnChange { get; init; }

    public KeyCode Get(EngineContext context)
    {
        int code = context.Preferences.GetInt(Key, (int)Default);
        return KeyNames.IsBindable((KeyCode)code) ? (KeyCode)code : Default;
    }

    public void Set(EngineContext context, KeyCode key)
    {
        if (!KeyNames.IsBindable(key)) throw new ArgumentException($"{key} cannot be bound to an action.", nameof(key));
        context.Preferences.SetInt(Key, (int)key);
        OnChange?.Invoke(context, key);
    }

    public override void Apply(EngineContext context) => OnChange?.Invoke(context, Get(context));

    public override string Describe(EngineContext context) => KeyNames.Name(Get(context));
}

/// <summary>A button row that does something once (reset the keys), with nothing saved.</summary>
public sealed class ActionSetting : Setting
{
    public ActionSetting(string key, string caption, string buttonCaption, Action<EngineContext> run) : base(key, caption)
    {
        ButtonCaption = buttonCaption;
        Run = run;
    }

    public string ButtonCaption { get; }

    public Action<EngineContext> Run { get; }

    public override void Apply(EngineContext context) { }

    public override string Describe(EngineContext context) => ButtonCaption;
}
