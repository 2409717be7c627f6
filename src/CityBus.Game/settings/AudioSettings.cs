using CityBus.Engine.Audio;
using CityBus.Engine.Core;

namespace CityBus.Game.Settings;

/// <summary>
/// The mixer's volumes from the settings: the four volume sliders, and the menu's music and sound
/// switches (the music switch silences the music only, the sound switch every other sound).
/// </summary>
public static class AudioSettings
{
    public static void Apply(EngineContext context)
    {
        var mixer = Mixer.For(context);
        mixer.MasterVolume = SettingRows.MasterVolume.Get(context);
        bool music = SettingRows.MusicOn.Get(context), sound = SettingRows.SoundOn.Get(context);
        mixer.SetGroupVolume(AudioGroup.Music, music ? SettingRows.MusicVolume.Get(context) : 0f);
        mixer.SetGroupVolume(AudioGroup.Effects, sound ? SettingRows.EffectsVolume.Get(context) : 0f);
        mixer.SetGroupVolume(AudioGroup.Voice, sound ? SettingRows.VoiceVolume.Get(context) : 0f);
    }
}
