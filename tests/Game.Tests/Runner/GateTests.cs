/*
 * Boots the shipped level and lets physics decide which gate the runner takes: a test starts the
 * level, places the runner 1.5 units short of a pair and steps half a second at 60 steps a second.
 * What the pass did is then read from the HUD score, the gates' flags, the particle effects and
 * the names of the sounds played. Nothing moves before StartLevel, so it has to come ahead of the
 * steps; the set-up test leaves it out to see the level as loaded.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Physics;
using Plantas.Runner;
using Plantas.Shell;

namespace Plantas.Tests.Runner;

/// <summary>The shipped level's habit gates: one choice per pair, its amount on the fill bar, its effect and its sound.</summary>
public class GateTests
{
    /// <summary>
    /// The side names repeat from pair to pair, so the parent's name is needed too. Single throws
    /// when the level has no such gate or has two.
    /// </summary>
    static HabitGate Gate(RunnerLevel l, string pair, string side) =>
        l.All<HabitGate>().Single(g => g.Object.Parent!.Name == pair && g.Name == side);

    [Fact]
    public void Passing_a_good_gate_raises_the_standing_by_its_amount_once_plays_the_money_and_closes_its_partner()
    {
        using var l = new RunnerLevel();
        l.G.StartLevel();
        var good = Gate(l, "Gates1", "Left");
        var bad = Gate(l, "Gates1", "Right");
        Assert.Equal((150000f, -100000f), (good.Amount, bad.Amount));
        var money = l.Status.c_ClothesParticles!;
        var heard = new List<float>();
        // Listens on the pair, not the gate, so a pass through either side would add an entry and
        // a second choice could not go unnoticed.
        good.GetComponentInParent<GatePair>()!.OnPassed.AddListener(heard.Add);

        // Straight down the middle: the runner's body touches both panels of the pair at once.
        l.PlaceRunner(good.Transform.Position with { X = 0, Z = good.Transform.Position.Z - 1.5f });
        l.G.Step(30);

        Assert.Equal(new[] { 150000f }, heard);
        Assert.Equal(150000, l.G.UI.Score);
        // IsDone without IsPassed marks the partner that was closed but never taken.
        Assert.True(good.IsPassed && !bad.IsPassed && bad.IsDone);
        Assert.True(money.IsPlaying);
        Assert.False(l.Status.c_HitParticles!.IsPlaying);
        Assert.Single(l.G.Sink.Played, p => p.Name == "HabitGood");
        Assert.DoesNotContain(l.G.Sink.Played, p => p.Name == "HabitBad");
        Assert.False(good.c_Panel!.Visible);
        Assert.True(l.Runner.GetComponent<FeedbackManager>()!.m_FeedbackPlayed); // a praise popup for a good habit

        // Back through the same pair: nothing more.
        l.PlaceRunner(bad.Transform.Position with { Z = bad.Transform.Position.Z - 1.5f });
        // This time the runner starts in front of the bad gate; a gate still open would take
        // 100000 off the score.
        l.G.Step(30);
        Assert.Single(heard);
        Assert.Equal(150000, l.G.UI.Score);
    }

    [Fact]
    public void Passing_a_bad_gate_lowers_the_standing_plays_the_hit_and_a_fall_burns()
    {
        using var l = new RunnerLevel();
        l.G.StartLevel();
        // 400000 of the bar's 1500000 is a fill of about 0.27, past the 0.2 where Level2 begins,
        // which leaves a level to fall from.
        l.Bar.UpdateScore(400000); // Gardener
        Assert.Equal(Status.Level2, l.Status.m_CurrentStatus);
        var bad = Gate(l, "Gates2", "Left");
        l.PlaceRunner(bad.Transform.Position with { X = -2.5f, Z = bad.Transform.Position.Z - 1.5f });
        l.G.Step(30);

        // At a fill between 0.1 and 0.5 a loss counts unscaled. The 150000 left is a fill of 0.1,
        // below Level2's 0.2, so the status drops and the fire plays as well as the hit.
        Assert.Equal(400000 - 250000, l.G.UI.Score);
        Assert.Equal(Status.Level1, l.Status.m_CurrentStatus);
        Assert.True(l.Status.c_HitParticles!.IsPlaying);
        Assert.True(l.Status.c_FireParticles!.IsPlaying);
        Assert.Single(l.G.Sink.Played, p => p.Name == "HabitBad");
        Assert.True(Gate(l, "Gates2", "Right").IsDone);
    }

    [Fact]
    public void The_level_start_sets_the_bar_and_the_first_status_up_and_each_gate_is_coloured_by_its_sign()
    {
        using var l = new RunnerLevel();
        var fill = l.Bar.c_FillBar!;
        Assert.Equal((0f, l.Bar.c_red), (fill.FillAmount, fill.Color));
        Assert.Equal(Status.Level1, l.Status.m_CurrentStatus);
        Assert.True(l.Bar.c_StatusLabels[0].ActiveSelf);
        Assert.All(l.Bar.c_StatusLabels.Skip(1), o => Assert.False(o.ActiveSelf));
        Assert.All(l.Status.c_ClothesLevel1, o => Assert.True(o.ActiveInHierarchy));
        Assert.All(l.Status.c_ClothesLevel4, o => Assert.False(o.ActiveInHierarchy));

        var gates = l.All<HabitGate>();
        Assert.Equal(32, gates.Count); // sixteen pairs
        Assert.All(gates, g => Assert.Equal(g.IsGood ? "gate-good" : "gate-bad", g.c_Panel!.SharedMaterial!.Name));
        // Every pair offers one good and one bad habit.
        Assert.All(gates.GroupBy(g => g.Object.Parent), pair => Assert.Single(pair, g => g.IsGood));
    }
}
