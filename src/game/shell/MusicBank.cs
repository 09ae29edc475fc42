using System.Collections.Immutable;
using Plantas.Platform.Audio;
using Plantas.Platform.Core;

namespace Plantas.Shell;

/// <summary>
/// One light, looping track per level type: a few instruments over a four-chord progression, eight
/// bars that join without a seam. The melody is drawn from the chords by a small seeded generator of
/// its own (never the game's random source), so every run hears the same tune.
/// </summary>
public static class MusicBank
{
    /// <summary>A track's recipe. Chords are MIDI notes, lowest first; the key's major scale shapes the melody.</summary>
    sealed record Song(string Name, float Bpm, int Key, ImmutableArray<ImmutableArray<int>> Chords, Instrument Lead, Instrument Comp, bool Arpeggio,
        bool Walk, ImmutableArray<int> Rhythm, float Drive, uint Seed);

    static readonly ImmutableArray<Song> s_songs =
    [
        // The farm: bright and bouncy, marimba over plucked arpeggios.
        new("farm", 100, 60, [[60, 64, 67], [55, 59, 62], [57, 60, 64], [53, 57, 60]],
            Instrument.Marimba, Instrument.Pluck, Arpeggio: true, Walk: false, Rhythm: [0, 2, 3, 4, 6], Drive: 0.5f, Seed: 11),
        // The café: slower, jazzy seventh chords on a soft pad, a walking bass and a bell tune.
        new("shooter", 88, 65, [[53, 57, 60, 64], [50, 53, 57, 60], [55, 58, 62, 65], [48, 52, 55, 58]],
            Instrument.Bell, Instrument.Pad, Arpeggio: false, Walk: true, Rhythm: [0, 3, 4, 6], Drive: 0.25f, Seed: 23),
        // The runner: quicker, steady beat, arpeggios in eighths.
        new("runner", 124, 67, [[55, 59, 62], [50, 54, 57], [52, 55, 59], [48, 52, 55]],
            Instrument.Marimba, Instrument.Pluck, Arpeggio: true, Walk: false, Rhythm: [0, 1, 2, 4, 5, 6], Drive: 1f, Seed: 37),
        // The town: sunny bells over pads.
        new("crowd", 108, 62, [[50, 54, 57], [47, 50, 54], [55, 59, 62], [57, 61, 64]],
            Instrument.Bell, Instrument.Pad, Arpeggio: false, Walk: false, Rhythm: [0, 2, 4, 5, 6], Drive: 0.5f, Seed: 41),
    ];

    /// <summary>The level types that have a track.</summary>
    [Uncalled]
    public static IEnumerable<string> Names => s_songs.Select(s => s.Name);

    public static ImmutableArray<MusicDefinition> All { get; } =
        s_songs.Select(s => new MusicDefinition(s.Name, () => Compose(s))).ToImmutableArray();

    const int Bars = 8;
    static readonly ImmutableArray<int> s_major = [0, 2, 4, 5, 7, 9, 11];

    static short[] Compose(Song song)
    {
        float beat = 60f / song.Bpm;
        float eighth = beat / 2;
        var synth = new Synth(Bars * 4 * beat, wrap: true, seed: song.Seed);
        var melody = Melody(song);
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = song.Chords[bar % song.Chords.Length];
            float t0 = bar * 4 * beat;
            int root = chord[0];

            // Bass: roots on one and three, or a walk through the chord.
            if (song.Walk)
                for (int b = 0; b < 4; b++)
                    synth.Note(Instrument.Bass, t0 + b * beat, chord[b % chord.Length] - 12, beat * 0.85f, 0.55f);
            else
            {
                synth.Note(Instrument.Bass, t0, root - 12, beat * 1.8f, 0.6f);
                synth.Note(Instrument.Bass, t0 + 2 * beat, root - 12 + (bar % 2 == 0 ? 7 : 0), beat * 1.8f, 0.5f);
            }

            // Accompaniment: arpeggiated eighths, or the chord held the whole bar.
            if (song.Arpeggio)
                for (int e = 0; e < 8; e++)
                    synth.Note(song.Comp, t0 + e * eighth, chord[e % chord.Length] + (e >= 4 ? 12 : 0), eighth, 0.22f);
            else
                foreach (var n in chord) synth.Note(song.Comp, t0, n, 4 * beat - 0.15f, 0.16f);

            // Light percussion: a soft kick, a shaker on the off-beats.
            for (int b = 0; b < 4; b++)
            {
                if (b % 2 == 0 || song.Drive >= 1) synth.Note(Instrument.Kick, t0 + b * beat, 0, 0.1f, 0.35f * MathF.Max(song.Drive, 0.4f));
                synth.Note(Instrument.Shaker, t0 + b * beat + eighth, 0, 0.05f, 0.12f + 0.1f * song.Drive);
            }

            foreach (var (slot, note) in melody[bar])
                synth.Note(song.Lead, t0 + slot * eighth, note, eighth * 1.5f, 0.42f);
        }
        synth.Normalize(0.75f);
        return synth.ToPcm();
    }

    /// <summary>
    /// Eight bars of tune: chord tones on the first note of a bar, small scale steps between, bars five
    /// and six answering one and two, the last note home on the key.
    /// </summary>
    static List<(int Slot, int Note)>[] Melody(Song song)
    {
        uint state = song.Seed * 2654435761u | 1;
        int Next(int n)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            return (int)(state % (uint)n);
        }
        var scale = new List<int>();
        for (int octave = 0; octave < 3; octave++)
            foreach (var d in s_major) scale.Add(song.Key + 12 * octave + d);
        int Nearest(int midi) => scale.IndexOf(scale.OrderBy(n => Math.Abs(n - midi)).First());

        var bars = new List<(int, int)>[Bars];
        int index = Nearest(song.Key + 12);
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = song.Chords[bar % song.Chords.Length];
            var notes = new List<(int, int)>();
            if (bar is 4 or 5)
            {
                bars[bar] = bars[bar - 4];
                continue;
            }
            for (int k = 0; k < song.Rhythm.Length; k++)
            {
                if (k == 0)
                {
                    int tone = chord[Next(chord.Length)] + 12;
                    while (tone < song.Key + 7) tone += 12;
                    while (tone > song.Key + 26) tone -= 12;
                    index = Nearest(tone);
                }
                else index = Math.Clamp(index + Next(5) - 2, 4, scale.Count - 4);
                notes.Add((song.Rhythm[k], scale[index]));
            }
            if (bar == Bars - 1) notes[^1] = (notes[^1].Item1, song.Key + 12);
            bars[bar] = notes;
        }
        return bars;
    }
}
