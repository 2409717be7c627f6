using CityBus.Engine.Audio;

namespace CityBus.Game.Content.Audio;

/// <summary>
/// The game's two pieces of music, made by its own synthesizer as seamless loops: a bright menu theme
/// (a four-chord turn with an arpeggio over a soft pad and bass) and a calm driving loop (slower, with
/// sparse bell notes), both kept quiet and low-passed so they sit under the engine.
/// </summary>
public static class MusicSounds
{
    private static readonly int[][] MenuChords =
    {
        new[] { 48, 55, 60, 64, 67 }, // C
        new[] { 45, 52, 57, 60, 64 }, // A minor
        new[] { 41, 48, 53, 57, 60 }, // F
        new[] { 43, 50, 55, 59, 62 }, // G
    };

    private static readonly int[][] DrivingChords =
    {
        new[] { 38, 50, 53, 57, 60 }, // D minor 7
        new[] { 43, 50, 55, 59, 62 }, // G
        new[] { 36, 48, 52, 55, 59 }, // C major 7
        new[] { 45, 52, 55, 60, 64 }, // A minor 7
    };

    public static AudioClip MakeMenuTheme() =>
        Synth.Later("Menu Theme", PieceFrames(MenuChords, bpm: 104f, barsPerChord: 1), () => Piece(MenuChords, bpm: 104f, barsPerChord: 1, arpeggio: true, seed: 7));

    public static AudioClip MakeDrivingLoop() =>
        Synth.Later("Driving Loop", PieceFrames(DrivingChords, bpm: 76f, barsPerChord: 2), () => Piece(DrivingChords, bpm: 76f, barsPerChord: 2, arpeggio: false, seed: 11));

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static int PieceFrames(int[][] chords, float bpm, int barsPerChord) => Synth.Frames(60f / bpm * 4 * barsPerChord) * chords.Length;

    private static float[] Piece(int[][] chords, float bpm, int barsPerChord, bool arpeggio, uint seed)
    {
        float beat = 60f / bpm;
        float chordSeconds = beat * 4 * barsPerChord;
        int chordFrames = Synth.Frames(chordSeconds);
        var data = new float[PieceFrames(chords, bpm, barsPerChord)];
        var random = new Noise(seed);
        for (int c = 0; c < chords.Length; c++)
        {
            var chord = chords[c];
            double start = c * (double)chordFrames;
            // Pad: the upper chord notes, slow in and out, overlapping the next chord a little.
            for (int n = 1; n < chord.Length; n++)
            {
                float hz = Hz(chord[n]);
                float detune = 1f + (n % 2 == 0 ? 0.002f : -0.002f);
                Loops.AddWrapped(data, start, Synth.Frames(chordSeconds + 0.6f),
                    t => 0.07f * Envelope.Gate(t, 0.5f, chordSeconds, 0.6f) * (MathF.Sin(2 * MathF.PI * hz * t) + 0.4f * MathF.Sin(2 * MathF.PI * hz * detune * 2f * t)));
            }
            // Bass: the root on beats one and three.
            float root = Hz(chord[0]);
            for (int b = 0; b < 4 * barsPerChord; b += 2)
                Loops.AddWrapped(data, start + Synth.Frames(b * beat), Synth.Frames(beat * 1.8f),
                    t => 0.22f * Envelope.Hit(t, 0.01f, 0.5f) * (MathF.Sin(2 * MathF.PI * root * t) + 0.25f * MathF.Sin(4 * MathF.PI * root * t)));
            if (arpeggio)
            {
                // Eighth notes up and down the chord, an octave up, plucked.
                for (int e = 0; e < 8 * barsPerChord; e++)
                {
                    int step = e % 8 < 4 ? e % 4 : 3 - e % 4;
                    float hz = Hz(chord[1 + step] + 12);
                    float level = 0.09f + 0.02f * random.NextUnit();
                    Loops.AddWrapped(data, start + Synth.Frames(e * beat / 2), Synth.Frames(0.6f),
                        t => level * Envelope.Hit(t, 0.004f, 0.18f) * (MathF.Sin(2 * MathF.PI * hz * t) + 0.3f * MathF.Sin(6 * MathF.PI * hz * t)));
                }
            }
            else
            {
                // A bell note now and then: the chord's top notes on the first beat and the third of the second bar.
                foreach (var (atBeat, note) in new[] { (0f, chord[4] + 12), (6f, chord[3] + 12) })
                {
                    float hz = Hz(note);
                    Loops.AddWrapped(data, start + Synth.Frames(atBeat * beat), Synth.Frames(2.5f),
                        t => 0.08f * Envelope.Hit(t, 0.005f, 0.9f) * (MathF.Sin(2 * MathF.PI * hz * t) + 0.2f * MathF.Sin(2 * MathF.PI * hz * 2.76f * t)));
                }
            }
        }
        Loops.Circular(data, Filter.LowPass(arpeggio ? 5000f : 3000f));
        Synth.RemoveDc(data);
        Synth.Normalize(data, 0.5f);
        return data;
    }
}
