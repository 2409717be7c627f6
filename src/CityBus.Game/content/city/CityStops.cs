namespace CityBus.Game.Content.City;

/// <summary>
/// The kerb sites of the district's bus stops, where the city puts its shelters. The city keeps them
/// itself, so building it never reads a level file; every stop a level uses is one of these (a test
/// holds the levels to it).
/// </summary>
public static class CityStops
{
    public static readonly IReadOnlyList<StopSite> All =
    [
        new(new Vector3(-40f, 0, -92.5f), 90f),
        new(new Vector3(2.5f, 0, 50f), 0f),
        new(new Vector3(-177.5f, 0, -35f), 0f),
        new(new Vector3(-40f, 0, 87.5f), 90f),
        new(new Vector3(50f, 0, -182.5f), 90f),
        new(new Vector3(92.5f, 0, -115f), 0f),
        new(new Vector3(92.5f, 0, -30f), 0f),
        new(new Vector3(25f, 0, 2.5f), 270f),
        new(new Vector3(35f, 0, 87.5f), 90f),
        new(new Vector3(30f, 0, 182.5f), 270f),
        new(new Vector3(-45f, 0, 182.5f), 270f),
        new(new Vector3(115f, 0, -87.5f), 270f),
        new(new Vector3(2.5f, 0, -30f), 0f),
        new(new Vector3(-70f, 0, 182.5f), 270f),
        new(new Vector3(-87.5f, 0, 40f), 0f),
        new(new Vector3(177.5f, 0, 30f), 180f),
        new(new Vector3(59f, 0, -92.5f), 90f),
        new(new Vector3(92.5f, 0, -25f), 0f),
        new(new Vector3(62f, 0, 177.5f), 90f),
        new(new Vector3(150f, 0, 177.5f), 90f),
        new(new Vector3(-182.5f, 0, 120f), 180f),
        new(new Vector3(-120f, 0, -2.5f), 90f),
        new(new Vector3(120f, 0, -177.5f), 270f),
        new(new Vector3(140f, 0, 2.5f), 270f),
        new(new Vector3(43f, 0, 182.5f), 270f),
        new(new Vector3(-2.5f, 0, 125f), 180f),
        new(new Vector3(-165f, 0, -87.5f), 270f),
        new(new Vector3(-50f, 0, 177.5f), 90f),
        new(new Vector3(120f, 0, 182.5f), 270f),
    ];
}
