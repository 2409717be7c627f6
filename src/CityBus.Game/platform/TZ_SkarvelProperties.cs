using CityBus.Engine.Audio;
using CityBus.Engine.Core;
using CityBus.Engine.Services;

namespace CityBus.Game.Platform;

/// <summary>The highway template's shared properties; the vehicle code reads only its siren clip.</summary>
public sealed class TZ_SkarvelProperties : Asset
{
    public const string ResourcePath = "TZ Assets/TZ_SkarvelProperties";

    /// <summary>The siren that replaces a vehicle's horn when the vehicle has a siren fitted.</summary>
    public AudioClip? sirenAudioClip;

    /// <summary>The registered properties, or null when none are registered.</summary>
    public static TZ_SkarvelProperties? Instance => Resources.Load<TZ_SkarvelProperties>(ResourcePath);
}
