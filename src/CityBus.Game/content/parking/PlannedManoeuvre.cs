namespace CityBus.Game.Content.Parking;

/// <summary>
/// A planned way into the bay: the rear axle's poses from where the bus stood to the bay, each with the way
/// the bus moved to reach it (1 forwards, -1 backwards; 0 for the first), and the runs it falls into (each
/// change of direction ends one).
/// </summary>
public sealed class PlannedManoeuvre
{
    private readonly List<(AxlePose Pose, sbyte Direction)> steps;

    public PlannedManoeuvre(List<(AxlePose Pose, sbyte Direction)> steps)
    {
        if (steps.Count == 0) throw new ArgumentException("a way needs at least its first pose", nameof(steps));
        this.steps = steps;
    }

    public int Count => steps.Count;

    public AxlePose Pose(int i) => steps[i].Pose;

    /// <summary>The move from pose <paramref name="i"/> to the next one goes backwards.</summary>
    public bool Backwards(int i) => i + 1 < steps.Count && steps[i + 1].Direction < 0;

    /// <summary>The rear axle's points on the ground (y = 0), for a route follower.</summary>
    public Vector3[] Points()
    {
        var points = new Vector3[steps.Count];
        for (int i = 0; i < steps.Count; i++) points[i] = new Vector3(steps[i].Pose.Rear.X, 0f, steps[i].Pose.Rear.Y);
        return points;
    }

    /// <summary>For each move (from point i to i + 1), whether it goes backwards.</summary>
    public bool[] BackwardMoves()
    {
        var moves = new bool[Math.Max(steps.Count - 1, 0)];
        for (int i = 0; i < moves.Length; i++) moves[i] = Backwards(i);
        return moves;
    }

    /// <summary>The directions of the runs in order, 1 forwards and -1 backwards (a three-point turn is 1, -1, 1).</summary>
    public List<int> Runs()
    {
        var runs = new List<int>();
        for (int i = 1; i < steps.Count; i++)
            if (runs.Count == 0 || runs[^1] != steps[i].Direction) runs.Add(steps[i].Direction);
        return runs;
    }

    /// <summary>Metres the rear axle goes backwards.</summary>
    public float BackwardMetres()
    {
        float sum = 0f;
        for (int i = 1; i < steps.Count; i++)
            if (steps[i].Direction < 0) sum += Vector2.Distance(steps[i - 1].Pose.Rear, steps[i].Pose.Rear);
        return sum;
    }
}
