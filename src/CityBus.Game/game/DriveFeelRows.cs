using System.Globalization;

namespace CityBus.Game;

/// <summary>
/// The settings panel's three driving-feel rows: steering sensitivity, speed-sensitive steering and the
/// gamepad's dead zone, each with a step-down and a step-up button around its value. A change is saved at
/// once and reaches the bus being driven in the same frame.
/// </summary>
public sealed class DriveFeelRows : Behaviour
{
    /// <summary>One row: what it sets, its buttons and the value shown between them.</summary>
    public sealed class Row
    {
        public Button? down, up;
        public Label? value;
        public Func<DriveFeel, float> read = _ => 0f;
        public Action<DriveFeel, float> write = (_, _) => { };
        public float step;
        public string format = "0.00";
    }

    public List<Row> rows = new();

    protected override void OnCreated()
    {
        foreach (var row in rows)
        {
            var r = row;
            r.down?.onClick.AddListener(() => Change(r, -r.step));
            r.up?.onClick.AddListener(() => Change(r, r.step));
        }
    }

    protected override void OnEnabled() => Refresh();

    private void Change(Row row, float by)
    {
        var feel = DriveFeel.Current;
        row.write(feel, MathF.Round((row.read(feel) + by) / row.step) * row.step);
        feel.Save();
        Refresh();
    }

    private void Refresh()
    {
        var feel = DriveFeel.Current;
        foreach (var row in rows)
        {
            if (row.value != null) row.value.text = row.read(feel).ToString(row.format, CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Builds the three rows on <paramref name="card"/>, the first at <paramref name="top"/>, <paramref name="spacing"/> apart.</summary>
    public static DriveFeelRows Build(Transform card, float top, float spacing)
    {
        var rows = card.SceneObject.AddComponent<DriveFeelRows>();
        rows.rows.Add(Make(card, "Steering", "STEERING", top, 0.1f,
            f => f.SteeringSensitivity, (f, v) => f.SteeringSensitivity = v));
        rows.rows.Add(Make(card, "SpeedSteering", "AT SPEED", top - spacing, 0.25f,
            f => f.SpeedSensitiveSteering, (f, v) => f.SpeedSensitiveSteering = v));
        rows.rows.Add(Make(card, "DeadZone", "PAD DEAD ZONE", top - 2f * spacing, 0.02f,
            f => f.GamepadDeadZone, (f, v) => f.GamepadDeadZone = v));
        return rows;
    }

    private static Row Make(Transform card, string name, string caption, float y, float step,
        Func<DriveFeel, float> read, Action<DriveFeel, float> write)
    {
        UiFactory.Label(card, name + "_Caption", caption, UiPlace.At(-250f, y, 400f, 80f), 40f, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        return new Row
        {
            down = UiFactory.Button(card, name + "_Down", "-", UiPlace.At(60f, y, 96f, 84f), ButtonStyle.Secondary, 44f),
            value = UiFactory.Label(card, name + "_Value", "", UiPlace.At(200f, y, 160f, 84f), 40f, UiTheme.Text, TextAnchor.MiddleCenter, bold: true),
            up = UiFactory.Button(card, name + "_Up", "+", UiPlace.At(340f, y, 96f, 84f), ButtonStyle.Secondary, 44f),
            read = read,
            write = write,
            step = step,
        };
    }
}
