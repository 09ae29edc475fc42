using System.Collections.Immutable;
using Plantas.Platform.Audio;

namespace Plantas.Shell;

/// <summary>
/// How each <see cref="Sound"/> is made: soft, rounded, toy-like plucks, pops, marimba and bell
/// tones, short and bright, nothing harsh. Each recipe is pure, so the same samples come out on
/// every machine. Notes are MIDI numbers (60 = middle C).
/// </summary>
public static class SoundBank
{
    /// <summary>The definitions in <see cref="Sound"/> order (a sound's number is its enum value).</summary>
    public static ImmutableArray<SoundDefinition> All { get; } = [.. Build()];

    static SoundDefinition[] Build()
    {
        var list = new SoundDefinition[Enum.GetValues<Sound>().Length];
        void Def(Sound s, float seconds, int voices, Action<Synth> make, float peak = 0.8f) =>
            list[(int)s] = new SoundDefinition(s.ToString(), seconds, voices, synth =>
            {
                make(synth);
                synth.Normalize(peak);
                return synth.ToPcm();
            });

        // Seeds pattering onto soil: a soft swish and three tiny ticks.
        Def(Sound.SeedToss, 0.3f, 3, s =>
        {
            s.NoiseBurst(0, 0.18f, 0.03f, 0.35f, 0.6f, 0.8f);
            s.Note(Instrument.Pop, 0.03f, 91, 0.03f, 0.5f);
            s.Note(Instrument.Pop, 0.08f, 95, 0.03f, 0.4f);
            s.Note(Instrument.Pop, 0.14f, 93, 0.03f, 0.35f);
        }, 0.6f);

        // Water from the can: a gentle stream with bubbles rising through it.
        Def(Sound.Watering, 0.55f, 2, s =>
        {
            s.NoiseBurst(0, 0.5f, 0.08f, 0.4f, 0.45f, 0.6f);
            for (int i = 0; i < 4; i++) s.Sweep(0.06f + i * 0.1f, 500 + 80 * i, 1100 + 120 * i, 0.07f, 0.4f);
        }, 0.55f);

        // A sprout coming up: one round bloop upward.
        Def(Sound.LeavesPop, 0.16f, 3, s =>
        {
            s.Sweep(0, 380, 950, 0.12f, 1f);
            s.NoiseBurst(0, 0.05f, 0.002f, 0.15f, 0.7f, 0.9f);
        }, 0.6f);

        // Snip: a bright wooden tick and a pop as the bud opens.
        Def(Sound.BudCut, 0.35f, 3, s =>
        {
            s.Note(Instrument.Marimba, 0, 84, 0.05f, 0.6f);
            s.Note(Instrument.Marimba, 0.03f, 91, 0.05f, 0.4f);
            s.Sweep(0.05f, 300, 800, 0.12f, 0.8f);
        });

        // A Planta joins: a cheerful two-note "boop-bip".
        Def(Sound.PlantaJoin, 0.45f, 3, s =>
        {
            s.Note(Instrument.Marimba, 0, 76, 0.1f, 0.8f);
            s.Note(Instrument.Marimba, 0.09f, 81, 0.1f, 0.9f);
        });

        // The troop is full: a little bell arpeggio.
        Def(Sound.TroopMax, 0.9f, 1, s =>
        {
            s.Note(Instrument.Bell, 0, 84, 0.2f, 0.6f);
            s.Note(Instrument.Bell, 0.08f, 88, 0.2f, 0.6f);
            s.Note(Instrument.Bell, 0.16f, 91, 0.2f, 0.7f);
        }, 0.7f);

        // A coin: a small bright "ding"; callers raise the pitch along a sale.
        Def(Sound.Coin, 0.4f, 4, s =>
        {
            s.Note(Instrument.Bell, 0, 83, 0.1f, 0.7f);
            s.Note(Instrument.Bell, 0.05f, 88, 0.1f, 0.9f);
        }, 0.65f);

        // Something unlocked: a rising marimba arpeggio capped by a bell.
        Def(Sound.Unlock, 0.95f, 1, s =>
        {
            int[] notes = [72, 76, 79, 84];
            for (int i = 0; i < notes.Length; i++) s.Note(Instrument.Marimba, i * 0.07f, notes[i], 0.1f, 0.8f);
            s.Note(Instrument.Bell, 0.28f, 96, 0.3f, 0.5f);
        });

        // A copy at the multiply gate: two quick pops, the second higher.
        Def(Sound.MultiplyCopy, 0.3f, 3, s =>
        {
            s.Note(Instrument.Pop, 0, 72, 0.05f, 0.9f);
            s.Note(Instrument.Pop, 0.09f, 79, 0.05f, 1f);
        }, 0.65f);

        // Two Plantas become one: a long upward glide into a bell.
        Def(Sound.Merge, 0.8f, 2, s =>
        {
            s.Sweep(0, 260, 1040, 0.35f, 0.7f);
            s.Note(Instrument.Bell, 0.3f, 88, 0.2f, 0.7f);
            s.Note(Instrument.Bell, 0.3f, 95, 0.2f, 0.3f);
        });

        // Fight puffs: a cushioned thump of air; the player's side (blue) lighter, the enemy's (red) lower.
        Def(Sound.FightBlue, 0.28f, 3, s =>
        {
            s.NoiseBurst(0, 0.22f, 0.01f, 0.6f, 0.35f, 0.3f);
            s.Sweep(0, 520, 300, 0.14f, 0.5f);
        }, 0.6f);
        Def(Sound.FightRed, 0.28f, 3, s =>
        {
            s.NoiseBurst(0, 0.24f, 0.01f, 0.6f, 0.22f, 0.2f);
            s.Sweep(0, 300, 160, 0.16f, 0.6f);
        }, 0.6f);

        // An enemy turns to the player's side: a soft swoop down, then a clear bell.
        Def(Sound.Conversion, 0.85f, 2, s =>
        {
            s.Sweep(0, 900, 420, 0.2f, 0.6f);
            s.Note(Instrument.Bell, 0.18f, 86, 0.2f, 0.8f);
        });

        // Game over: three slow falling marimba notes over a low bass.
        Def(Sound.GameOver, 1.6f, 1, s =>
        {
            s.Note(Instrument.Marimba, 0, 67, 0.2f, 0.8f);
            s.Note(Instrument.Marimba, 0.25f, 64, 0.2f, 0.8f);
            s.Note(Instrument.Marimba, 0.5f, 60, 0.4f, 0.9f);
            s.Note(Instrument.Bass, 0.5f, 36, 0.6f, 0.5f);
        });

        // The win jingle: a quick run up, then a bright chord.
        Def(Sound.Win, 1.9f, 1, s =>
        {
            int[] run = [72, 76, 79, 84];
            for (int i = 0; i < run.Length; i++) s.Note(Instrument.Marimba, i * 0.09f, run[i], 0.1f, 0.8f);
            foreach (var n in new[] { 84, 88, 91 }) s.Note(Instrument.Bell, 0.4f, n, 0.6f, 0.5f);
            s.Note(Instrument.Bass, 0.4f, 48, 0.6f, 0.5f);
        });

        // A button: a tiny wooden click.
        Def(Sound.Click, 0.08f, 2, s =>
        {
            s.Note(Instrument.Marimba, 0, 93, 0.02f, 0.7f);
            s.Note(Instrument.Marimba, 0, 81, 0.02f, 0.3f);
        }, 0.5f);

        // The straw fires: a soft "thwup" of air.
        Def(Sound.StrawShot, 0.3f, 2, s =>
        {
            s.Sweep(0, 620, 240, 0.16f, 0.8f);
            s.NoiseBurst(0, 0.2f, 0.01f, 0.3f, 0.5f, 0.7f);
        }, 0.65f);

        // A pearl drops into tea: a low round plop.
        Def(Sound.PearlPlop, 0.18f, 4, s => s.Sweep(0, 160, 430, 0.14f, 1f), 0.6f);

        // A pickup on the runner: a bright pling; callers raise the pitch along a streak.
        Def(Sound.Pickup, 0.3f, 4, s =>
        {
            s.Note(Instrument.Pluck, 0, 88, 0.08f, 0.8f);
            s.Note(Instrument.Bell, 0, 100, 0.08f, 0.25f);
        }, 0.6f);

        // Habit gates: good rises to a happy major third; bad sinks with a soft wobble.
        Def(Sound.HabitGood, 0.6f, 2, s =>
        {
            s.Note(Instrument.Marimba, 0, 72, 0.1f, 0.7f);
            s.Note(Instrument.Marimba, 0.08f, 76, 0.1f, 0.7f);
            s.Note(Instrument.Bell, 0.16f, 79, 0.2f, 0.6f);
        });
        Def(Sound.HabitBad, 0.6f, 2, s =>
        {
            s.Sweep(0, 330, 200, 0.4f, 0.8f);
            s.Sweep(0.02f, 336, 204, 0.4f, 0.4f);
        }, 0.6f);

        // Rain from the cloud: a soft hush with scattered drips.
        Def(Sound.Rain, 2.0f, 1, s =>
        {
            s.NoiseBurst(0, 2.0f, 0.3f, 0.5f, 0.5f, 0.7f);
            for (int i = 0; i < 14; i++)
            {
                float at = 0.05f + i * 0.135f + 0.04f * s.Noise();
                s.Sweep(at, 900 + 300 * s.Noise(), 1700 + 300 * s.Noise(), 0.05f, 0.35f);
            }
        }, 0.5f);

        // Lightning: a round, distant rumble with a soft crack at the front; no sharp edge.
        Def(Sound.Lightning, 1.8f, 1, s =>
        {
            s.NoiseBurst(0, 0.06f, 0.004f, 0.4f, 0.6f, 0.5f);
            s.NoiseBurst(0.02f, 1.7f, 0.15f, 1f, 0.12f, 0f);
            s.Note(Instrument.Kick, 0.03f, 0, 0.2f, 0.6f);
        }, 0.7f);

        return list;
    }
}
