using CityBus.Game.Content.City;

namespace CityBus.Game.Content.Traffic;

/// <summary>Where a vehicle is in passing the standing bus: in its own lane, out in the other lane (pulling out and going by), or pulling back in.</summary>
public enum PassPhase { None, Out, Back }

// A car held behind the bus at its stop does not wait there for ever. Once the bus has stood a few seconds and
// the car has waited behind it, the car pulls out into the other lane, goes by and pulls in again ahead of the
// bus, but only when that lane stays clear for the whole way round: nothing coming that could reach the stretch
// it uses in the time it takes, its tail clear of the crossing behind, and room to pull in well short of the
// line ahead (so it never passes at a crossing or over a red light). A bus that moves is not passed: a car still
// behind it when it moves pulls back in behind it. Whoever comes the other way meanwhile holds back for it.
public sealed partial class TrafficSim
{
    /// <summary>Below this speed the bus counts as standing, m/s.</summary>
    public const float BusStandsBelow = 0.3f;

    /// <summary>Seconds the bus must have stood, and a car waited behind it, before the car will pass.</summary>
    public const float StoodBeforePassing = 4f, WaitedBeforePassing = 2f;

    /// <summary>How far behind the bus's tail a standing car counts as held by it, metres.</summary>
    public const float HeldWithin = 10f;

    /// <summary>How far off its lane's middle the bus may stand and still be passed, metres.</summary>
    public const float BusOffLane = 1.2f;

    /// <summary>Extra metres a car that may pass keeps behind a slow bus, so it has room to pull out round it.</summary>
    public const float PullOutRoom = 2.5f;

    /// <summary>Acceleration a passing car pulls away with, m/s²; it plans its pass with it.</summary>
    public const float PassAcceleration = 2f;

    /// <summary>Tightest a passing car turns (metres of radius), and the most its nose points off its lane, radians.</summary>
    public const float PassTurnRadius = 4.5f, PassMostTilt = 0.6f;

    /// <summary>Clear road it leaves between the bus's front and its own tail before it pulls back in, and how far pulling in takes at most, metres.</summary>
    public const float ReturnGap = 3f, ReturnRun = 11f;

    /// <summary>Margin a passing car keeps off the bus's side and tail, metres.</summary>
    public const float PassClearOfBus = 0.5f;

    /// <summary>Seconds to spare the other lane must stay clear beyond the time the pass takes.</summary>
    public const float OncomingSpare = 1f;

    /// <summary>No pass starts with the car's tail this close to the crossing behind it, metres (its zebra and box).</summary>
    public const float PassFromCrossing = 8f;

    /// <summary>A passing car is back in its lane this far short of the stop line (or zebra) ahead, metres.</summary>
    public const float PassShortOfLine = 3f;

    /// <summary>Out past this far left of its lane's middle, a passing car is in the other lane's way, metres.</summary>
    public const float InOtherLane = 1.5f;

    private float busStood;
    private int passers;

    /// <summary>Seconds the bus has stood still so far.</summary>
    public float BusStood => busStood;

    /// <summary>Vehicles passing the bus (or pulling back in after it) now.</summary>
    public int Passers => passers;

    // Trucks and other buses wait: only the nimble pull out round a bus.
    private static bool MayPass(TrafficKind kind) => kind is TrafficKind.Car or TrafficKind.Taxi or TrafficKind.Van;

    private void StepPasses(float dt)
    {
        busStood = bus.Present && bus.Speed < BusStandsBelow ? busStood + dt : 0f;
        passers = 0;
        for (int i = 0; i < Vehicles.Length; i++)
        {
            ref var v = ref Vehicles[i];
            if (!v.Active) continue;
            switch (v.Pass)
            {
                case PassPhase.None:
                    if (!HeldByStandingBus(i))
                    {
                        v.WaitedForBus = 0f;
                        break;
                    }
                    v.WaitedForBus += dt;
                    if (v.WaitedForBus >= WaitedBeforePassing && busStood >= StoodBeforePassing && MayStartPass(i)) v.Pass = PassPhase.Out;
                    break;
                case PassPhase.Out:
                    KeepOnOrGiveUp(i);
                    break;
                case PassPhase.Back:
                    if (MathF.Abs(v.Side) < 0.03f && MathF.Abs(v.Tilt) < 0.03f)
                    {
                        EndPass(ref v);
                        Pose(ref v);
                    }
                    // Pulled back behind a bus that still stands, it goes again once the way is clear.
                    else if (HeldByStandingBus(i) && MayStartPass(i)) v.Pass = PassPhase.Out;
                    break;
            }
            if (v.Pass != PassPhase.None) passers++;
        }
    }

    private static void EndPass(ref TrafficVehicle v)
    {
        v.Pass = PassPhase.None;
        v.Tilt = 0f;
        v.WaitedForBus = 0f;
        if (MathF.Abs(v.Side) < 0.05f) v.Side = 0f;
    }

    /// <summary>The bus's place along a street lane (its centre's distance and how far right of the lane's middle), when it stands lined up with it.</summary>
    private bool BusAlong(TrafficLane lane, out float s, out float across)
    {
        var start = lane.Points[0];
        var along = (lane.Points[^1] - start) / lane.Length;
        var rel = bus.Centre - start;
        s = Vector2.Dot(rel, along);
        across = Vector2.Dot(rel, TrafficNetwork.RightOf(along));
        return bus.Present && Vector2.Dot(bus.Forward, along) > 0.97f;
    }

    /// <summary>Vehicle <paramref name="i"/>, one that may pass, stands right behind the standing bus in its lane with nobody between them.</summary>
    private bool HeldByStandingBus(int i)
    {
        ref var v = ref Vehicles[i];
        if (!MayPass(v.Kind) || v.Wrecked > 0f || v.Ghost || v.Speed > 0.1f || bus.Speed >= BusStandsBelow) return false;
        var lane = Network.Lanes[v.Lane];
        if (lane.Kind != LaneKind.Street || !BusAlong(lane, out float busS, out float across) || MathF.Abs(across) > BusOffLane) return false;
        float busRear = busS - bus.HalfLength;
        float behind = busRear - v.S;
        if (behind < 0f || behind > HeldWithin) return false;
        int slot = orderIndex[i];
        if (slot + 1 < laneFirst[v.Lane] + laneCount[v.Lane])
        {
            ref var o = ref Vehicles[laneOrder[slot + 1]];
            if (o.S - o.Length < busRear) return false;
        }
        return true;
    }

    /// <summary>Where a pass by vehicle <paramref name="v"/> would end, fully back in its lane (its front's distance along it).</summary>
    private float PassEnd(in TrafficVehicle v, float busS) => busS + bus.HalfLength + ReturnGap + v.Length + ReturnRun;

    /// <summary>Where its front is once it is halfway back in its lane, out of the way of what comes the other way.</summary>
    private float OtherLaneFreed(in TrafficVehicle v, float busS) => busS + bus.HalfLength + ReturnGap + v.Length + ReturnRun / 2f;

    /// <summary>Whether vehicle <paramref name="i"/> may start passing the bus now: the place, the room ahead of the bus, and the other lane all allow it.</summary>
    private bool MayStartPass(int i)
    {
        ref var v = ref Vehicles[i];
        var lane = Network.Lanes[v.Lane];
        // What comes off a ring into the other lane cannot be foreseen far enough.
        if (lane.Opposite < 0 || lane.Junction < 0 || Network.Junctions[lane.Junction].Roundabout) return false;
        if (v.S - v.Length < PassFromCrossing || !BusAlong(lane, out float busS, out _)) return false;
        float end = PassEnd(in v, busS);
        if (end > LineAhead(lane) - PassShortOfLine) return false;
        // One at a time, and room to pull in ahead of the bus.
        for (int n = 0; n < laneCount[v.Lane]; n++)
        {
            int k = laneOrder[laneFirst[v.Lane] + n];
            ref var o = ref Vehicles[k];
            if (k != i && o.Pass != PassPhase.None) return false;
            if (o.S > busS && o.S - o.Length < end + 2f) return false;
        }
        float freed = OtherLaneFreed(in v, busS);
        float time = PassTime(in v, lane, freed);
        return time < float.MaxValue && OtherLaneClear(i, lane, freed, time + OncomingSpare);
    }

    /// <summary>The stop line on the lane, or where its zebra starts at a crossing without one.</summary>
    private static float LineAhead(TrafficLane lane) =>
        lane.StopAt >= 0f ? lane.StopAt : lane.Length - (TrafficNetwork.ZebraFar - TrafficNetwork.BoxHalf);

    /// <summary>
    /// Seconds the car takes from where it is to <paramref name="end"/> as it drives a pass: pulling away at
    /// <see cref="PassAcceleration"/> to its speed, and braking for the line ahead when the light there is not green.
    /// </summary>
    private float PassTime(in TrafficVehicle v, TrafficLane lane, float end)
    {
        float desired = MathF.Min(v.Desired, lane.Limit);
        float red = lane.StopAt >= 0f && Signals.Light(lane.Junction, lane.Arm) != SignalLight.Green ? lane.StopAt : float.MaxValue;
        float s = v.S, speed = v.Speed, t = 0f;
        const float dt = 0.1f;
        while (s < end)
        {
            float a = PassingAcceleration(speed, desired);
            if (red < float.MaxValue) a = MathF.Min(a, IntelligentDriver.Follow(speed, desired, MathF.Max(red - s, 0f) + IntelligentDriver.StandstillGap * 0.4f, 0f));
            speed = MathF.Max(0f, speed + a * dt);
            s += speed * dt;
            t += dt;
            if (t > 30f || (speed == 0f && a <= 0f)) return float.MaxValue;
        }
        return t;
    }

    private static float PassingAcceleration(float speed, float desired) => speed < desired ? PassAcceleration : IntelligentDriver.Free(speed, desired);

    /// <summary>The farthest a vehicle now at <paramref name="speed"/> can go in <paramref name="time"/> seconds (pulling away as hard as drivers do, up to the town's limit).</summary>
    private static float Reach(float speed, float time)
    {
        float top = MathF.Max(speed, TrafficNetwork.StreetLimit);
        float a = IntelligentDriver.MaxAcceleration;
        float t1 = MathF.Min(time, (top - speed) / a);
        return speed * t1 + a * t1 * t1 / 2f + top * (time - t1);
    }

    /// <summary>
    /// Nobody coming the other way can reach the stretch of the other lane a pass to <paramref name="end"/> uses
    /// within <paramref name="time"/> seconds: those on that lane, and those whose chosen way leads into it.
    /// </summary>
    private bool OtherLaneClear(int i, TrafficLane lane, float end, float time)
    {
        ref var v = ref Vehicles[i];
        int opposite = lane.Opposite;
        float length = Network.Lanes[opposite].Length;
        // The stretch the pass covers, in the other lane's own distances.
        float near = length - end - 2f, far = length - (v.S - v.Length) + 2f;
        // Drivers have chosen their next two lanes; one who could come without having chosen it is a street and a turn away at least.
        if (Reach(TrafficNetwork.StreetLimit, time) >= near + Foreseen(opposite)) return false;
        for (int k = 0; k < Vehicles.Length; k++)
        {
            ref var o = ref Vehicles[k];
            if (k == i || !o.Active) continue;
            float u;
            if (o.Lane == opposite) u = o.S;
            else if (o.Next1 == opposite) u = o.S - Network.Lanes[o.Lane].Length;
            else if (o.Next2 == opposite && o.Next1 >= 0) u = o.S - Network.Lanes[o.Lane].Length - Network.Lanes[o.Next1].Length;
            else continue;
            if (u - o.Length > far) continue; // gone by behind the car already
            if (u >= near || Reach(o.Speed, time) >= near - u) return false;
        }
        return true;
    }

    /// <summary>
    /// The shortest way into the street lane <paramref name="opposite"/> for a driver not yet two lanes short of it: a
    /// whole street arriving at the crossing it leaves, and the turn from there into it.
    /// </summary>
    private float Foreseen(int opposite)
    {
        var junction = Network.Junctions[Network.Lanes[Network.Lanes[opposite].Opposite].Junction];
        float street = float.MaxValue, turn = float.MaxValue;
        foreach (int arriving in junction.Arriving)
            if (arriving >= 0) street = MathF.Min(street, Network.Lanes[arriving].Length);
        foreach (int t in junction.Turns)
            if (Array.IndexOf(Network.Lanes[t].Next, opposite) >= 0) turn = MathF.Min(turn, Network.Lanes[t].Length);
        return street + turn;
    }

    /// <summary>
    /// A car out in the other lane keeps on once it is alongside the bus and pulls back in once clear ahead of it;
    /// before that it gives up when the bus moves off, or while it has barely pulled out, when the other lane is no
    /// longer clear.
    /// </summary>
    private void KeepOnOrGiveUp(int i)
    {
        ref var v = ref Vehicles[i];
        var lane = Network.Lanes[v.Lane];
        if (!BusAlong(lane, out float busS, out _))
        {
            v.Pass = PassPhase.Back;
            return;
        }
        float busFront = busS + bus.HalfLength;
        if (v.S - v.Length > busFront + ReturnGap + bus.Speed * 1.5f)
        {
            v.Pass = PassPhase.Back;
            return;
        }
        if (v.S > busS - bus.HalfLength) return; // alongside: on with it
        if (bus.Speed >= BusStandsBelow) v.Pass = PassPhase.Back;
        else if (v.Side > -InOtherLane)
        {
            float freed = OtherLaneFreed(in v, busS);
            float time = PassTime(in v, lane, freed);
            if (time == float.MaxValue || !OtherLaneClear(i, lane, freed, time + OncomingSpare)) v.Pass = PassPhase.Back;
        }
    }

    /// <summary>
    /// For a car out in the other lane, in place of keeping behind the bus: its corners on the bus's side stay clear of
    /// the bus's tail until it is out far enough, and it never runs into what comes the other way. Returns no gap to the
    /// bus itself (it is going by it).
    /// </summary>
    private float BusBesidePasser(in TrafficVehicle v, ref float a, ref float room)
    {
        var lane = Network.Lanes[v.Lane];
        float desired = MathF.Min(v.Desired, lane.Limit);
        if (BusAlong(lane, out float busS, out float across))
        {
            float busRear = busS - bus.HalfLength - PassClearOfBus;
            float busSide = across - bus.HalfWidth - PassClearOfBus;
            float sin = MathF.Sin(v.Tilt), cos = MathF.Cos(v.Tilt);
            float centre = v.S - v.Length / 2f;
            // Its two corners on the right (the bus's side), along the lane and across it.
            float frontAlong = centre + cos * v.Length / 2f + sin * v.HalfWidth, frontAcross = v.Side - sin * v.Length + cos * v.HalfWidth;
            float rearAlong = centre - cos * v.Length / 2f + sin * v.HalfWidth, rearAcross = v.Side + cos * v.HalfWidth;
            float limit = float.MaxValue;
            if (frontAcross > busSide) limit = busRear - frontAlong;
            else if (rearAcross > busSide) limit = busRear - rearAlong;
            if (limit < float.MaxValue)
            {
                limit = MathF.Max(limit, 0f);
                room = MathF.Min(room, limit);
                // Braked only as hard as stopping there asks: it is meant to clear the tail, not to wait for it.
                float stopping = v.Speed * v.Speed / (2f * MathF.Max(limit, 0.1f));
                if (stopping > IntelligentDriver.ComfortableBraking / 2f) a = MathF.Min(a, -stopping);
            }
        }
        int opposite = lane.Opposite;
        if (opposite >= 0)
        {
            float length = Network.Lanes[opposite].Length;
            for (int n = 0; n < laneCount[opposite]; n++)
            {
                ref var o = ref Vehicles[laneOrder[laneFirst[opposite] + n]];
                float gap = length - o.S - v.S;
                if (gap < 0f || gap > Lookahead) continue;
                room = MathF.Min(room, MathF.Max(0f, gap - IntelligentDriver.SafeGap));
                a = MathF.Min(a, IntelligentDriver.Follow(v.Speed, desired, gap, -o.Speed));
            }
        }
        return float.MaxValue;
    }

    /// <summary>A car that may pass keeps back far enough behind a slow bus ahead of it the same way to pull out round it.</summary>
    private float RoomToPullOut(in TrafficVehicle v, float busGap)
    {
        if (busGap == float.MaxValue || !MayPass(v.Kind) || bus.Speed > FeedBelowSpeed) return busGap;
        if (Vector2.Dot(bus.Forward, v.Heading) < 0.9f || Vector2.Dot(bus.Centre - v.Centre, bus.Forward) < 0f) return busGap;
        return MathF.Max(0f, busGap - PullOutRoom);
    }

    /// <summary>Whoever comes the other way (or turns into the other lane) holds back for a car out passing the bus there.</summary>
    private void MindPassers(int i, float look, float desired, ref float a, ref float room)
    {
        ref var v = ref Vehicles[i];
        for (int k = 0; k < Vehicles.Length; k++)
        {
            if (k == i) continue;
            ref var p = ref Vehicles[k];
            if (!p.Active || p.Pass == PassPhase.None || p.Side > -InOtherLane) continue;
            int opposite = Network.Lanes[p.Lane].Opposite;
            if (opposite < 0) continue;
            // The passer's front, in the other lane's distances.
            float at = Network.Lanes[opposite].Length - p.S;
            float gap;
            if (v.Lane == opposite) gap = at - v.S;
            else if (v.Next1 == opposite) gap = at + Network.Lanes[v.Lane].Length - v.S;
            else continue;
            if (gap < 0f || gap > look) continue;
            room = MathF.Min(room, MathF.Max(0f, gap - IntelligentDriver.SafeGap));
            a = MathF.Min(a, IntelligentDriver.Follow(v.Speed, desired, gap, -p.Speed));
        }
    }

    /// <summary>
    /// Steers a passing car towards the middle of the other lane (or back to its own) as it goes <paramref name="travel"/>
    /// metres: its nose turns no tighter than <see cref="PassTurnRadius"/> and points off the lane no more than it can
    /// straighten from by the time it gets there.
    /// </summary>
    private static void Steer(ref TrafficVehicle v, float travel)
    {
        float target = v.Pass == PassPhase.Out ? -CityLayout.LaneWidth : 0f;
        float error = target - v.Side;
        float most = MathF.Min(PassMostTilt, 0.9f * MathF.Sqrt(2f * MathF.Abs(error) / PassTurnRadius));
        float wanted = error < 0f ? most : -most;
        float turn = travel / PassTurnRadius;
        v.Tilt += Math.Clamp(wanted - v.Tilt, -turn, turn);
        v.Side -= travel * MathF.Tan(v.Tilt);
        if (MathF.Abs(target - v.Side) < 0.03f && MathF.Abs(v.Tilt) < 0.03f)
        {
            v.Side = target;
            v.Tilt = 0f;
        }
    }

    /// <summary>Points a car pulling out or back in off its lane by its tilt, turning it about its rear (its side offset is where the rear runs: the nose leads).</summary>
    private static void TurnOffLane(ref TrafficVehicle v)
    {
        var h = v.Heading;
        var left = new Vector2(-h.Y, h.X);
        float sin = MathF.Sin(v.Tilt);
        v.Centre += left * (v.Length / 2f * sin);
        v.Heading = h * MathF.Cos(v.Tilt) + left * sin;
    }

    /// <summary>Left while it pulls out, right while it pulls back in.</summary>
    private static int PassIndicator(in TrafficVehicle v) =>
        v.Pass == PassPhase.Out ? (v.Side > -CityLayout.LaneWidth + 0.5f ? -1 : 0) : v.Side < -0.3f ? 1 : 0;
}
