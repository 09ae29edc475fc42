/*
 * Drives Emote and EmoteScheduler frame by frame in a GameHarness and checks the results on the
 * face objects, the log and the wait counter. The emote tests get a character from a shared
 * helper, ask for an emote through InitEmote, and read m_EmoteCo, which is null when no emote
 * runs. The scheduler test builds four people itself and lets the scheduler do the asking for 30
 * seconds.
 */
using Plantas.Crowd;
using Plantas.Platform.Core;
using Plantas.Tests.Farm;

namespace Plantas.Tests.Crowd;

/// <summary>Face emotes: a short swap to the emote face, guarded against overlap; and the level's scheduler that asks for them.</summary>
public class EmoteTests
{
    /// <summary>
    /// Builds a character with Face1 showing and Face2 hidden, then runs one frame before handing
    /// it over. The caller owns the harness and must dispose it.
    /// </summary>
    static (GameHarness H, Emote E) Character(bool hasEmotion)
    {
        var h = new GameHarness();
        Emote e = null!;
        h.Load(_ =>
        {
            var o = new SceneObject("Character");
            var face1 = new SceneObject("Face1");
            face1.Transform.SetParent(o.Transform);
            var face2 = new SceneObject("Face2");
            face2.Transform.SetParent(o.Transform);
            face2.SetActive(false);
            e = o.AddComponent<Emote>();
            e.c_Face1 = face1;
            e.c_Face2 = face2;
            e.m_HasEmotion = hasEmotion;
        });
        h.Step();
        return (h, e);
    }

    [Fact]
    public void A_character_without_emotion_does_nothing_and_logs_nothing()
    {
        var (h, e) = Character(false);
        using var _ = h;
        e.InitEmote();
        h.Step();
        Assert.True(e.c_Face1!.ActiveSelf);
        Assert.False(e.c_Face2!.ActiveSelf);
        Assert.Null(e.m_EmoteCo);
        Assert.DoesNotContain(Emote.LogLine, h.LogLines());
    }

    [Fact]
    public void An_emote_swaps_the_faces_for_a_fifth_to_four_fifths_of_a_second_and_ignores_requests_meanwhile()
    {
        var lengths = new List<float>();
        for (ulong seed = 1; seed <= 6; seed++)
        {
            var (h, e) = Character(true);
            using var _ = h;
            // Reseeding after the set-up frame keeps the drawn length independent of the numbers
            // the set-up used.
            h.Engine.Random.Reseed(seed);
            e.InitEmote();
            e.InitEmote();
            Assert.False(e.c_Face1!.ActiveSelf);
            Assert.True(e.c_Face2!.ActiveSelf);
            int frames = 0;
            while (e.c_Face2.ActiveSelf)
            {
                // Asking again before each step proves that a running emote is not restarted: a
                // restart would log a second line or keep Face2 up.
                e.InitEmote();
                h.Step();
                frames++;
            }
            Assert.True(e.c_Face1.ActiveSelf);
            Assert.Null(e.m_EmoteCo);
            Assert.Single(h.LogLines(), l => l == Emote.LogLine);
            lengths.Add(frames * GameHarness.Dt);
        }
        // Lengths are counted in whole frames, so the upper bound allows two frames of slack.
        Assert.All(lengths, l => Assert.InRange(l, 0.2f, 0.8f + 2 * GameHarness.Dt));
        Assert.True(lengths.Max() - lengths.Min() > 0.1f, "the length is drawn: " + string.Join(", ", lengths));
    }

    [Fact]
    public void An_emote_cut_off_by_deactivation_puts_the_resting_face_back_and_can_run_again()
    {
        var (h, e) = Character(true);
        using var _ = h;
        e.InitEmote();
        e.Object.SetActive(false);
        // No frame is stepped after the deactivation, so the faces must be restored by the
        // deactivation itself.
        Assert.True(e.c_Face1!.ActiveSelf);
        Assert.False(e.c_Face2!.ActiveSelf);
        e.Object.SetActive(true);
        e.InitEmote();
        Assert.True(e.c_Face2.ActiveSelf);
    }

    [Fact]
    public void The_scheduler_asks_a_random_person_every_0_3_to_1_2_s()
    {
        using var h = new GameHarness();
        var emotes = new List<Emote>();
        EmoteScheduler scheduler = null!;
        h.Load(_ =>
        {
            for (int i = 0; i < 4; i++)
            {
                var o = new SceneObject("Person" + i);
                var face2 = new SceneObject("Face2");
                face2.Transform.SetParent(o.Transform);
                var e = o.AddComponent<Emote>();
                e.c_Face2 = face2;
                e.m_HasEmotion = true;
                emotes.Add(e);
            }
            scheduler = new SceneObject("Crowd").AddComponent<EmoteScheduler>();
            scheduler.c_Emotes = emotes;
        });
        var emoted = new HashSet<int>();
        int asks = 0;
        float last = 0;
        for (int frame = 1; frame <= 60 * 30; frame++)
        {
            float before = scheduler.m_Wait;
            h.Step();
            // The wait counts down, so a rise between two frames means it was drawn anew, which
            // marks one ask.
            if (scheduler.m_Wait > before)
            {
                asks++;
                // Adding a frame allows for a new wait that was already counted down once when it
                // is read.
                Assert.InRange(scheduler.m_Wait + GameHarness.Dt, 0.3f, 1.2f + GameHarness.Dt);
                last = frame;
            }
            for (int i = 0; i < emotes.Count; i++) if (emotes[i].m_EmoteCo != null) emoted.Add(i);
        }
        // 30 s at 0.3 to 1.2 s a turn; the mean of 0.75 s gives about 40.
        Assert.InRange(asks, 25, 100);
        Assert.Equal(4, emoted.Count);
        // The last ask must fall in the final 2 s. The longest wait is 1.2 s, so a scheduler that
        // stopped early fails here.
        Assert.True(last > 60 * 28);
    }
}
