using CityBus.Engine.Core;
using CityBus.Engine.UI;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Vehicle.Ui;

/// <summary>
/// Lays out the dashboard strip: the main row always, the gear row under it while the player bus has a
/// manual gearbox, and the row of driving aids, graphics quality and slow motion while the strip is open.
/// Rows that show stack downwards from the main row without gaps.
/// </summary>
public sealed class DashboardStrip : Behaviour
{
    public RectTransform? mainRow;
    public RectTransform? gearRow;
    public RectTransform? moreRow;

    /// <summary>The open / close button's picture, turned to point down (closed) or up (open).</summary>
    public Transform? toggleIcon;

    /// <summary>Height of a row plus the gap to the next one, canvas units.</summary>
    public float rowPitch = 88f;

    /// <summary>The aids, quality and slow-motion row is shown.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Whether the strip starts open.</summary>
    public bool startOpen;

    [NotCopied] private bool laidOut, gearsShown;

    protected override void OnFirstFrame()
    {
        IsOpen = startOpen;
        LayOut(ManualGearbox());
    }

    /// <summary>Opens a closed strip and closes an open one.</summary>
    public void Toggle() => SetOpen(!IsOpen);

    public void SetOpen(bool open)
    {
        IsOpen = open;
        LayOut(ManualGearbox());
    }

    // The workshop can switch the gearbox while a level runs, so the gear row follows it.
    protected override void OnLateFrame()
    {
        bool manual = ManualGearbox();
        if (!laidOut || manual != gearsShown) LayOut(manual);
    }

    private static bool ManualGearbox()
    {
        var car = VKD_SceneManager_1.Instance.activePlayerVehicle;
        return car != null && car.IsAlive && !car.automaticGear;
    }

    private void LayOut(bool manual)
    {
        laidOut = true;
        gearsShown = manual;
        float y = mainRow != null ? mainRow.anchoredPosition.Y : 0f;
        y = Place(gearRow, manual, y);
        Place(moreRow, IsOpen, y);
        if (toggleIcon != null) toggleIcon.LocalEulerAngles = new Vector3(0f, 0f, IsOpen ? 90f : -90f);
    }

    private float Place(RectTransform? row, bool shown, float above)
    {
        if (row == null) return above;
        if (row.SceneObject.ActiveSelf != shown) row.SceneObject.SetActive(shown);
        if (!shown) return above;
        float y = above - rowPitch;
        row.anchoredPosition = new Vector2(row.anchoredPosition.X, y);
        return y;
    }
}
