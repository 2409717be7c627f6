namespace CityBus.Game;

/// <summary>The customizer menu. The registry asks it to refresh whenever the player vehicle changes.</summary>
public sealed class VKD_CustomizerExample_1 : Behaviour
{
    /// <summary>Brings the menu's widgets in line with the player vehicle.</summary>
    public void CheckUIs() { }
}
