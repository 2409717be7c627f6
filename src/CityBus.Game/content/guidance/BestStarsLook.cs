using CityBus.Engine.Core;

namespace CityBus.Game.Content.Guidance;

/// <summary>A level tile's best stars, read each time the list is shown; hidden for a level not yet completed.</summary>
public sealed class BestStarsLook : Behaviour
{
    public int level;
    public StarRow? row;

    protected override void OnEnabled()
    {
        if (row == null) return;
        int best = BestStars.Get(level);
        row.SceneObject.SetActive(best > 0);
        row.Show(best);
    }
}
