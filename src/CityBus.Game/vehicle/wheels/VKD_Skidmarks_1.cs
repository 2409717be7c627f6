namespace CityBus.Game;

/// <summary>The scene's skidmark manager; the first wheel of a scene makes it from the settings' template.</summary>
public sealed class VKD_Skidmarks_1 : Behaviour
{
}
