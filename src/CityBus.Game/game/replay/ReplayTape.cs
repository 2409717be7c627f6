using CityBus.Engine.Storage;
using CityBus.Game.Vehicle.Core;

namespace CityBus.Game.Game.Replay;

/// <summary>
/// The tape's records. Each starts with one byte: the low two bits say what it is (a frame, or a sample
/// taken at the step, at the controller's frame or at the end of the frame), the others what follows.
/// A sample stores only what changed since the sample before it.
/// </summary>
internal static class ReplayRecord
{
    public const int KindMask = 3;
    public const int Frame = 0, Step = 1, ControllerFrame = 2, LateFrame = 3;

    // Frame flags.
    public const int NewDelta = 1 << 2, Checkpoint = 1 << 3;

    // Sample flags.
    public const int InputChanged = 1 << 2, SwitchesChanged = 1 << 3, Actions = 1 << 4, SetUp = 1 << 5;

    /// <summary>Frames between two checkpoints of the bus's pose.</summary>
    public const int CheckpointEvery = 15;
}

/// <summary>Writes a tape while a drive runs: into one growing buffer, so a frame allocates nothing once it has room.</summary>
public sealed class ReplayTapeWriter
{
    private readonly MemoryStream buffer = new(256 * 1024);
    private readonly BinaryWriter writer;
    private float lastDelta = float.NaN;
    private DriverInput lastInput = DriverInput.Released;
    private ushort lastSwitches;
    private bool hasSwitches;
    private readonly byte[] pending = new byte[8];
    private int pendingCount;

    private Dictionary<string, PreferenceValue>? pendingSetUp;

    public ReplayTapeWriter() => writer = new BinaryWriter(buffer);

    /// <summary>Keeps a changed set-up for the next sample.</summary>
    public void SetUp(Dictionary<string, PreferenceValue> setUp) => pendingSetUp = setUp;

    public int Frames { get; private set; }
    public double Seconds { get; private set; }

    public void BeginFrame(float delta, ulong? poseHash)
    {
        int head = ReplayRecord.Frame;
        bool newDelta = BitConverter.SingleToInt32Bits(delta) != BitConverter.SingleToInt32Bits(lastDelta);
        if (newDelta) head |= ReplayRecord.NewDelta;
        bool check = poseHash != null && Frames % ReplayRecord.CheckpointEvery == 0;
        if (check) head |= ReplayRecord.Checkpoint;
        writer.Write((byte)head);
        if (newDelta) writer.Write(delta);
        if (check) writer.Write((uint)poseHash!.Value);
        lastDelta = delta;
        Frames++;
        Seconds += delta;
    }

    /// <summary>Keeps a pressed switch for the next sample (a few per sample at most; more are dropped).</summary>
    public void Press(DriverAction action)
    {
        if (pendingCount < pending.Length) pending[pendingCount++] = (byte)action;
    }

    public void Sample(int kind, in DriverInput input, ushort switches)
    {
        int head = kind;
        int mask = 0;
        if (Bits(input.Gas) != Bits(lastInput.Gas)) mask |= 1;
        if (Bits(input.Brake) != Bits(lastInput.Brake)) mask |= 2;
        if (Bits(input.Steer) != Bits(lastInput.Steer)) mask |= 4;
        if (Bits(input.Handbrake) != Bits(lastInput.Handbrake)) mask |= 8;
        if (Bits(input.Boost) != Bits(lastInput.Boost)) mask |= 16;
        if (mask != 0) head |= ReplayRecord.InputChanged;
        bool newSwitches = !hasSwitches || switches != lastSwitches;
        if (newSwitches) head |= ReplayRecord.SwitchesChanged;
        if (pendingCount > 0) head |= ReplayRecord.Actions;
        if (pendingSetUp != null) head |= ReplayRecord.SetUp;
        writer.Write((byte)head);
        if (mask != 0)
        {
            writer.Write((byte)mask);
            if ((mask & 1) != 0) writer.Write(input.Gas);
            if ((mask & 2) != 0) writer.Write(input.Brake);
            if ((mask & 4) != 0) writer.Write(input.Steer);
            if ((mask & 8) != 0) writer.Write(input.Handbrake);
            if ((mask & 16) != 0) writer.Write(input.Boost);
        }
        if (newSwitches) writer.Write(switches);
        if (pendingCount > 0)
        {
            writer.Write((byte)pendingCount);
            writer.Write(pending, 0, pendingCount);
            pendingCount = 0;
        }
        if (pendingSetUp != null)
        {
            ReplayValues.Write(writer, pendingSetUp);
            pendingSetUp = null;
        }
        lastInput = input;
        lastSwitches = switches;
        hasSwitches = true;
    }

    public byte[] ToArray()
    {
        writer.Flush();
        return buffer.ToArray();
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}

/// <summary>
/// Reads a tape back in the order it was written. A record of another kind than the one asked for, or a tape
/// that ends early, means the drive being played has gone another way than the recorded one: <see cref="OutOfStep"/>.
/// </summary>
public sealed class ReplayTapeReader
{
    private readonly byte[] tape;
    private int at;
    private float delta;
    private DriverInput input = DriverInput.Released;
    private ushort switches;
    private readonly byte[] actions = new byte[255];

    public ReplayTapeReader(byte[] tape) => this.tape = tape;

    public int Frame { get; private set; }
    public double Seconds { get; private set; }
    public bool AtEnd => at >= tape.Length;

    /// <summary>Why playing went out of step, or null while it keeps step.</summary>
    public string? OutOfStep { get; private set; }

    public DriverInput Input => input;
    public ushort Switches => switches;
    public int ActionCount { get; private set; }

    /// <summary>The set-up the sample just read carries, or null (most samples).</summary>
    public Dictionary<string, PreferenceValue>? SetUp { get; private set; }
    public DriverAction Action(int i) => (DriverAction)actions[i];

    /// <summary>The length of the frame <see cref="NextFrame"/> would give, without taking it; null when there is none.</summary>
    public float? PeekFrame()
    {
        if (OutOfStep != null || AtEnd || (tape[at] & ReplayRecord.KindMask) != ReplayRecord.Frame) return null;
        if ((tape[at] & ReplayRecord.NewDelta) == 0) return delta;
        return at + 5 <= tape.Length ? BitConverter.Int32BitsToSingle(BitConverter.ToInt32(tape, at + 1)) : null;
    }

    /// <summary>The next frame's length; false at the end of the tape or once out of step.</summary>
    public bool NextFrame(out float frameDelta, out uint? checkpoint)
    {
        frameDelta = 0f;
        checkpoint = null;
        if (OutOfStep != null || AtEnd) return false;
        int head = tape[at];
        if ((head & ReplayRecord.KindMask) != ReplayRecord.Frame)
        {
            Fail("a frame ended before the drive had asked for all of its inputs");
            return false;
        }
        at++;
        if ((head & ReplayRecord.NewDelta) != 0) delta = ReadSingle();
        if ((head & ReplayRecord.Checkpoint) != 0) checkpoint = ReadUInt32();
        if (OutOfStep != null) return false;
        frameDelta = delta;
        Frame++;
        Seconds += delta;
        return true;
    }

    /// <summary>Reads the sample of <paramref name="kind"/> the drive asks for now; false when the tape holds something else.</summary>
    public bool NextSample(int kind)
    {
        ActionCount = 0;
        SetUp = null;
        if (OutOfStep != null) return false;
        if (AtEnd || (tape[at] & ReplayRecord.KindMask) != kind)
        {
            Fail(AtEnd ? "the tape ended before the drive did" : "the drive asked for its inputs at another moment than the recorded one");
            return false;
        }
        int head = tape[at++];
        if ((head & ReplayRecord.InputChanged) != 0)
        {
            int mask = ReadByte();
            if ((mask & 1) != 0) input = input with { Gas = ReadSingle() };
            if ((mask & 2) != 0) input = input with { Brake = ReadSingle() };
            if ((mask & 4) != 0) input = input with { Steer = ReadSingle() };
            if ((mask & 8) != 0) input = input with { Handbrake = ReadSingle() };
            if ((mask & 16) != 0) input = input with { Boost = ReadSingle() };
        }
        if ((head & ReplayRecord.SwitchesChanged) != 0) switches = (ushort)(ReadByte() | (ReadByte() << 8));
        if ((head & ReplayRecord.Actions) != 0)
        {
            int count = ReadByte();
            for (int i = 0; i < count; i++) actions[i] = (byte)ReadByte();
            ActionCount = count;
        }
        if ((head & ReplayRecord.SetUp) != 0) ReadSetUp();
        return OutOfStep == null;
    }

    private void ReadSetUp()
    {
        try
        {
            using var reader = new BinaryReader(new MemoryStream(tape, at, tape.Length - at), System.Text.Encoding.UTF8);
            SetUp = ReplayValues.Read(reader);
            at += (int)reader.BaseStream.Position;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or ArgumentException or FormatException)
        {
            Fail("the tape is cut short");
            at = tape.Length;
        }
    }

    /// <summary>Marks the playing out of step (a checkpoint that does not match).</summary>
    public void Fail(string why) => OutOfStep ??= $"{why} (frame {Frame}, {Seconds:0.0} s)";

    private int ReadByte()
    {
        if (at >= tape.Length)
        {
            Fail("the tape is cut short");
            return 0;
        }
        return tape[at++];
    }

    private float ReadSingle() => BitConverter.Int32BitsToSingle((int)ReadUInt32());

    private uint ReadUInt32()
    {
        if (at + 4 > tape.Length)
        {
            Fail("the tape is cut short");
            at = tape.Length;
            return 0;
        }
        uint v = BitConverter.ToUInt32(tape, at);
        at += 4;
        return v;
    }
}
