/*
 * Turns the measurements and colours of a BusDesign into one body model, with x across the bus, y
 * up from the road and z towards the front. Build lays both flanks itself, cutting their length
 * into stretches at arches and doors, then hands the same ModelBuilder to the roof, front, rear
 * and underside steps. Geometry is gathered per material, and a builder's Color is running state,
 * so it has to be set before the panels meant to carry it. The parts join only because they repeat
 * the same offsets, above all the 0.15 below the roof height where walls end and the slanted edges
 * begin.
 */
using CityBus.Engine.Mathematics;
using CityBus.Engine.Rendering;
using CityBus.Game.Content.Gameplay;
using CityBus.Game.Content.Meshes;

namespace CityBus.Game.Content.Buses;

/// <summary>
/// The shell of a bus: side panels cut round the wheel arches and the doors, a band of glass between
/// pillars, roof with rounded edges, the front with windscreen and destination display, the rear, bumpers
/// and mirrors. Panels are cut into cells of about half a metre so collisions can dent them.
/// </summary>
public static class BusBodyBuilder
{
    /// <summary>
    /// Upper limit of a cell's side, not its exact size: SidePanel rounds the count up, so a 1.3
    /// long panel gets 3 cells of about 0.43.
    /// </summary>
    private const float Cell = 0.5f;
    private static readonly Color Black = new(0.07f, 0.07f, 0.08f);
    private static readonly Color DarkGrey = new(0.2f, 0.21f, 0.23f);

    public static Model Build(BusDesign s)
    {
        var mats = BusMaterials.Shared;
        var model = new ModelBuilder();
        var paint = model[mats.Paint];
        var glass = model[mats.Glass];
        var trim = model[mats.Trim];
        float stripeY = s.WindowBottom - 0.22f, skirtTop = s.BodyBottom + 0.35f;

        foreach (int side in new[] { 1, -1 })
        {
            float x = side * s.HalfWidth;
            var outward = new Vector3(side, 0, 0);
            // Doors exist on the positive x side alone; the other flank gets an empty list and so
            // runs unbroken except for its arches.
            var doors = side > 0 ? s.Doors : [];
            // Lower body: skirt, main colour, the stripe under the windows; arches leave room for the tyres.
            foreach (var (z0, z1) in Spans(s.RearZ, s.FrontZ, ArchesAndDoors(s, doors)))
            {
                // The middle of a span is enough to classify it, because Spans has already cut at
                // the arch borders and no span straddles one.
                bool overArch = IsOverArch(s, (z0 + z1) / 2);
                // Over an arch the panel starts 0.08 above the top of a tyre standing on the road.
                // With a wheel radius of 0.5 that is 1.08, and the black liner added below fills
                // 1.00 to 1.08.
                float bottom = overArch ? s.WheelRadius * 2f + 0.08f : s.BodyBottom;
                paint.Color = s.Skirt;
                if (!overArch) SidePanel(paint, x, z0, z1, bottom, skirtTop, outward);
                paint.Color = s.Paint;
                // An arch span has no skirt, so its main colour starts right at the arch's edge
                // instead of at the skirt's top.
                SidePanel(paint, x, z0, z1, overArch ? bottom : skirtTop, stripeY, outward);
                paint.Color = s.Stripe;
                SidePanel(paint, x, z0, z1, stripeY, s.WindowBottom, outward);
            }
            foreach (var (z0, z1) in Spans(s.RearZ, s.FrontZ, DoorSpans(doors)))
            {
                glass.Color = Color.White;
                // One undivided quad per stretch between doors; the separate panes are only
                // suggested by the pillars laid over it.
                glass.PanelFacing(new Vector3(x, s.WindowBottom, z0), new Vector3(x, s.WindowTop, z0), new Vector3(x, s.WindowTop, z1),
                    new Vector3(x, s.WindowBottom, z1), 1, 1, outward);
                // Pillars between the panes.
                trim.Color = Black;
                // Aims at panes about 1.55 long: a stretch of 5 gives 3 panes of 1.67. The minimum
                // of 1 keeps a short stretch from dividing by zero in the loop below.
                int panes = Math.Max(1, (int)MathF.Round((z1 - z0) / 1.55f));
                // Runs to panes inclusive, as a pillar closes both ends of the stretch: 3 panes
                // take 4 pillars.
                for (int i = 0; i <= panes; i++)
                {
                    float z = z0 + (z1 - z0) * i / panes;
                    // Pushed slightly outward, so the pillar's outer face stands 0.02 clear of the
                    // glass rather than lying in its plane.
                    trim.Box(new Vector3(x + side * 0.005f, (s.WindowBottom + s.WindowTop) / 2, z), new Vector3(0.03f, s.WindowTop - s.WindowBottom, 0.12f));
                }
            }
            // Above the windows up to the roof edge, unbroken.
            paint.Color = s.Paint;
            // Passes over the doors as well, and stops 0.15 under the roof height, where Roof
            // starts its slanted edge.
            SidePanel(paint, x, s.RearZ, s.FrontZ, s.WindowTop, s.Height - 0.15f, outward);
            // Door frames: posts either side and a header over each opening.
            trim.Color = DarkGrey;
            foreach (var d in doors)
            {
                trim.Box(new Vector3(x, s.WindowTop + 0.01f, d.Z), new Vector3(0.04f, 0.06f, d.Width + 0.1f));
                // The two posts fill the 0.06 that DoorSpans takes off the glass beside the
                // opening. For a door at 2 with width 1.2, the opening is 1.4 to 2.6 and the posts
                // cover 1.34 to 1.40 and 2.60 to 2.66.
                trim.Box(new Vector3(x, (s.BodyBottom + s.WindowTop) / 2, d.Z - d.Width / 2 - 0.03f), new Vector3(0.05f, s.WindowTop - s.BodyBottom, 0.06f));
                trim.Box(new Vector3(x, (s.BodyBottom + s.WindowTop) / 2, d.Z + d.Width / 2 + 0.03f), new Vector3(0.05f, s.WindowTop - s.BodyBottom, 0.06f));
            }
            // Arches: black liners over the tyres.
            foreach (float axle in s.Axles)
                trim.Box(new Vector3(x - side * 0.02f, s.WheelRadius * 2f + 0.04f, axle), new Vector3(0.04f, 0.08f, s.WheelRadius * 2f + 0.3f));
        }

        Roof(paint, s);
        Front(model, s);
        Rear(model, s);
        Underside(trim, s);
        return Model.From(model, s.Name + " Body");
    }

    /// <summary>
    /// Adds an upright panel in the plane of the given x, in the builder's current colour. The
    /// outward vector tells which way it faces, so both flanks can share one corner order.
    /// </summary>
    private static void SidePanel(MeshBuilder b, float x, float z0, float z1, float y0, float y1, Vector3 outward)
    {
        // Drops slivers and also reversed ranges, which Spans can yield when an arch lies wholly
        // inside a stretch already passed. Callers therefore need not check their heights or
        // spans.
        if (z1 - z0 < 0.01f || y1 - y0 < 0.01f) return;
        int nu = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / Cell));
        int nv = Math.Max(1, (int)MathF.Ceiling((y1 - y0) / Cell));
        b.PanelFacing(new Vector3(x, y0, z0), new Vector3(x, y1, z0), new Vector3(x, y1, z1), new Vector3(x, y0, z1), nu, nv, outward);
    }

    /// <summary>
    /// The 0.15 margin has to equal the one in ArchesAndDoors; otherwise a span cut for an arch
    /// could be taken for plain wall, or the reverse.
    /// </summary>
    private static bool IsOverArch(BusDesign s, float z)
    {
        foreach (float a in s.Axles) if (MathF.Abs(z - a) < s.WheelRadius + 0.15f) return true;
        return false;
    }

    /// <summary>
    /// Cuts for the lower body. Arches are marked as no gap, since a panel still runs above the
    /// wheel, while doors are gaps and leave the wall open at their exact width.
    /// </summary>
    private static List<(float From, float To, bool Gap)> ArchesAndDoors(BusDesign s, DoorSpec[] doors)
    {
        var cuts = new List<(float, float, bool)>();
        foreach (float a in s.Axles) cuts.Add((a - s.WheelRadius - 0.15f, a + s.WheelRadius + 0.15f, false));
        foreach (var d in doors) cuts.Add((d.Z - d.Width / 2, d.Z + d.Width / 2, true));
        return cuts;
    }

    /// <summary>
    /// Cuts for the window band, which ignores arches because it lies above them. Each door is
    /// widened by 0.06 at both ends to make room for its posts.
    /// </summary>
    private static List<(float From, float To, bool Gap)> DoorSpans(DoorSpec[] doors)
    {
        var cuts = new List<(float, float, bool)>();
        foreach (var d in doors) cuts.Add((d.Z - d.Width / 2 - 0.06f, d.Z + d.Width / 2 + 0.06f, true));
        return cuts;
    }

    /// <summary>
    /// Splits [from, to] at the cuts: arch cuts become their own span (the panel over the arch), gap cuts
    /// (doors) are left out.
    /// </summary>
    private static IEnumerable<(float, float)> Spans(float from, float to, List<(float From, float To, bool Gap)> cuts)
    {
        // The walk below only moves forward, so cuts must come in order of their start. This
        // reorders the caller's list in place, which is harmless here as both callers build a
        // fresh one.
        cuts.Sort((a, b) => a.From.CompareTo(b.From));
        float t = from;
        // The cursor t marks how far the length is covered. From 0 to 10 with an arch at 2 to 3
        // and a door at 5 to 6, the spans are 0 to 2, 2 to 3, 3 to 5 and 6 to 10.
        foreach (var (c0, c1, gap) in cuts)
        {
            if (c0 > t) yield return (t, c0);
            if (!gap) yield return (Math.Max(t, c0), c1);
            // Taking the larger value keeps the cursor from stepping back when a cut ends inside
            // an earlier, longer one.
            t = Math.Max(t, c1);
        }
        if (to > t) yield return (t, to);
    }

    private static void Roof(MeshBuilder paint, BusDesign s)
    {
        // The inset e must match the 0.15 used in Build, Front and Rear, or a slit opens between
        // the walls and the roof.
        float h = s.Height, e = 0.15f, w = s.HalfWidth;
        int nu = (int)MathF.Ceiling(s.Length / Cell);
        paint.Color = s.Roof;
        paint.PanelFacing(new Vector3(-w + e, h, s.RearZ), new Vector3(-w + e, h, s.FrontZ), new Vector3(w - e, h, s.FrontZ), new Vector3(w - e, h, s.RearZ),
            (int)MathF.Ceiling((s.Width - 2 * e) / Cell), nu, Vectors.Up);
        foreach (int side in new[] { 1, -1 })
        {
            // The rounded edge between side and roof.
            var outward = Vector3.Normalize(new Vector3(side, 1, 0));
            // A single 45 degree facet from the wall's top at h - e to the flat roof's border at w
            // - e, hence the normal halfway between side and up.
            paint.PanelFacing(new Vector3(side * w, h - e, s.RearZ), new Vector3(side * (w - e), h, s.RearZ), new Vector3(side * (w - e), h, s.FrontZ),
                new Vector3(side * w, h - e, s.FrontZ), 1, nu, outward);
        }
        // Roof pods for the air conditioning.
        paint.Color = s.Roof * 0.92f;
        // Puts alpha back to 1 after the darkening, so that only the shade of the pod differs from
        // the roof.
        paint.Color = new Color(paint.Color.r, paint.Color.g, paint.Color.b, 1f);
        paint.BoxOnGround(new Vector3(0, h, s.RearZ + s.Length * 0.3f), new Vector3(1.7f, 0.28f, 2.6f));
    }

    private static void Front(ModelBuilder model, BusDesign s)
    {
        var mats = BusMaterials.Shared;
        var paint = model[mats.Paint];
        float z = s.FrontZ, w = s.HalfWidth;
        float screenBottom = s.FloorY + 0.55f, screenTop = s.Height - 0.45f;
        var fwd = Vectors.Forward;
        paint.Color = s.Paint;
        // Below the windscreen, then the strips beside and above it.
        paint.PanelFacing(new Vector3(w, s.BodyBottom, z), new Vector3(w, screenBottom, z), new Vector3(-w, screenBottom, z), new Vector3(-w, s.BodyBottom, z),
            (int)MathF.Ceiling(s.Width / Cell), (int)MathF.Ceiling((screenBottom - s.BodyBottom) / Cell), fwd);
        paint.Color = s.Stripe;
        // Half the box's depth is added to z, so its back lies on the front panel and the stripe
        // stands 0.01 proud of the paint.
        paint.Box(new Vector3(0, screenBottom - 0.25f, z + 0.005f), new Vector3(s.Width - 0.2f, 0.08f, 0.01f));
        paint.Color = s.Paint;
        paint.PanelFacing(new Vector3(w, screenTop, z), new Vector3(w, s.Height - 0.15f, z), new Vector3(-w, s.Height - 0.15f, z), new Vector3(-w, screenTop, z), 5, 1, fwd);
        // Slants back from the top of the front wall to the roof height, inset 0.15 at either end
        // to meet the flat roof between the side facets.
        paint.PanelFacing(new Vector3(w - 0.15f, s.Height - 0.15f, z - 0.01f), new Vector3(w - 0.15f, s.Height, z - 0.15f), new Vector3(-w + 0.15f, s.Height, z - 0.15f),
            new Vector3(-w + 0.15f, s.Height - 0.15f, z - 0.01f), 5, 1, Vector3.Normalize(new Vector3(0, 1, 1)));
        var glass = model[mats.Glass];
        glass.Color = Color.White;
        // Stops 0.06 short of each side; the two corner posts below are exactly that wide and
        // close the rest.
        glass.PanelFacing(new Vector3(w - 0.06f, screenBottom, z), new Vector3(w - 0.06f, screenTop, z), new Vector3(-w + 0.06f, screenTop, z),
            new Vector3(-w + 0.06f, screenBottom, z), 1, 1, fwd);
        var trim = model[mats.Trim];
        trim.Color = Black;
        trim.Box(new Vector3(0, (screenBottom + screenTop) / 2, z), new Vector3(0.05f, screenTop - screenBottom, 0.03f));
        trim.Box(new Vector3(w - 0.03f, (screenBottom + screenTop) / 2, z), new Vector3(0.06f, screenTop - screenBottom, 0.04f));
        trim.Box(new Vector3(-w + 0.03f, (screenBottom + screenTop) / 2, z), new Vector3(0.06f, screenTop - screenBottom, 0.04f));
        // Destination display over the windscreen.
        var display = model[mats.Display];
        display.Color = Color.White;
        // The strip above the windscreen is 0.30 high for any bus, so the half height comes to
        // 0.09 and leaves a 0.06 margin above and below. The small z offset lifts the display off
        // the painted strip.
        display.Face(new Vector3(0, (screenTop + s.Height - 0.15f) / 2, z + 0.012f), fwd, Vectors.Up, w - 0.35f, (s.Height - 0.15f - screenTop) / 2 - 0.06f, Vector2.One);
        // Bumper, grille, mirrors.
        trim.Color = DarkGrey;
        trim.Box(new Vector3(0, s.BodyBottom + 0.12f, z + 0.06f), new Vector3(s.Width + 0.02f, 0.3f, 0.14f));
        trim.Color = Black;
        trim.Box(new Vector3(0, s.BodyBottom + 0.5f, z + 0.01f), new Vector3(1.1f, 0.22f, 0.02f));
        foreach (int side in new[] { 1, -1 })
        {
            var root = new Vector3(side * (w - 0.05f), s.Height - 0.55f, z - 0.05f);
            trim.Box(root + new Vector3(side * 0.18f, 0, 0.2f), new Vector3(0.4f, 0.05f, 0.05f));
            trim.Box(root + new Vector3(side * 0.36f, -0.35f, 0.38f), new Vector3(0.05f, 0.7f, 0.05f));
            // The mirror's head. Its centre works out at w + 0.35, height - 1.3, and its back face
            // at z + 0.205; BusAttachments.Mirror hangs the glass just behind that point with its
            // own numbers, so move both together.
            trim.Box(root + new Vector3(side * 0.4f, -0.75f, 0.38f), new Vector3(0.12f, 0.42f, 0.25f));
        }
    }

    private static void Rear(ModelBuilder model, BusDesign s)
    {
        var mats = BusMaterials.Shared;
        var paint = model[mats.Paint];
        float z = s.RearZ, w = s.HalfWidth;
        var back = Vectors.Back;
        // The rear window sits higher than the side windows at its lower edge and ends 0.05 lower
        // at the top; the painted panels around it take their edges from these two values.
        float windowBottom = s.WindowBottom + 0.2f, windowTop = s.WindowTop - 0.05f;
        paint.Color = s.Paint;
        paint.PanelFacing(new Vector3(-w, s.BodyBottom, z), new Vector3(-w, windowBottom, z), new Vector3(w, windowBottom, z), new Vector3(w, s.BodyBottom, z),
            (int)MathF.Ceiling(s.Width / Cell), (int)MathF.Ceiling((windowBottom - s.BodyBottom) / Cell), back);
        paint.PanelFacing(new Vector3(-w, windowTop, z), new Vector3(-w, s.Height - 0.15f, z), new Vector3(w, s.Height - 0.15f, z), new Vector3(w, windowTop, z), 5, 1, back);
        // This strip and the next fill the 0.3 between the rear window and either side of the
        // body.
        paint.PanelFacing(new Vector3(-w, windowBottom, z), new Vector3(-w, windowTop, z), new Vector3(-w + 0.3f, windowTop, z), new Vector3(-w + 0.3f, windowBottom, z), 1, 2, back);
        paint.PanelFacing(new Vector3(w - 0.3f, windowBottom, z), new Vector3(w - 0.3f, windowTop, z), new Vector3(w, windowTop, z), new Vector3(w, windowBottom, z), 1, 2, back);
        paint.PanelFacing(new Vector3(-w + 0.15f, s.Height - 0.15f, z + 0.01f), new Vector3(-w + 0.15f, s.Height, z + 0.15f), new Vector3(w - 0.15f, s.Height, z + 0.15f),
            new Vector3(w - 0.15f, s.Height - 0.15f, z + 0.01f), 5, 1, Vector3.Normalize(new Vector3(0, 1, -1)));
        var glass = model[mats.Glass];
        glass.Color = Color.White;
        glass.PanelFacing(new Vector3(-w + 0.3f, windowBottom, z), new Vector3(-w + 0.3f, windowTop, z), new Vector3(w - 0.3f, windowTop, z), new Vector3(w - 0.3f, windowBottom, z), 1, 1, back);
        var trim = model[mats.Trim];
        trim.Color = DarkGrey;
        trim.Box(new Vector3(0, s.BodyBottom + 0.12f, z - 0.06f), new Vector3(s.Width + 0.02f, 0.3f, 0.14f));
        // The engine grille.
        trim.Color = Black;
        // Five bars 0.04 high at steps of 0.09, which leaves 0.05 of the painted panel visible
        // between them.
        for (int i = 0; i < 5; i++)
            trim.Box(new Vector3(0, s.BodyBottom + 0.45f + i * 0.09f, z - 0.005f), new Vector3(1.4f, 0.04f, 0.01f));
    }

    /// <summary>
    /// The pan is centred on z = 0 and sized by the bus's length, so it fits only while RearZ and
    /// FrontZ lie equally far from the origin. It stays 0.05 inside the walls all round.
    /// </summary>
    private static void Underside(MeshBuilder trim, BusDesign s)
    {
        trim.Color = new Color(0.12f, 0.12f, 0.13f);
        // A floor pan keeps the road from showing through the body from low angles.
        trim.Box(new Vector3(0, s.BodyBottom + 0.02f, 0), new Vector3(s.Width - 0.1f, 0.04f, s.Length - 0.1f));
    }
}
