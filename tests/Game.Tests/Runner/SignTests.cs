/*
 * Checks the wording of the gates' signs and how they are drawn, by handing each HabitSign a
 * painter that records text instead of putting it on a screen. Paint draws the level's signs once
 * in their present state, so a test first moves the runner or changes a gate and then compares
 * what was written, at which size and with how much alpha.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Rendering;
using Plantas.Platform.UI;
using Plantas.Runner;

namespace Plantas.Tests.Runner;

/// <summary>What the gates' signs say and how they show as the runner comes and goes.</summary>
public class SignTests
{
    /// <summary>Writes down the texts it is asked to draw, with their colours.</summary>
    sealed class TextPainter : IUiPainter
    {
        /// <summary>
        /// Kept in drawing order. The colour's alpha is what shows a fade, and the size is what
        /// shows a text shrunk to fit.
        /// </summary>
        public readonly List<(string Text, Color Color, float Size)> Texts = new();
        public int Shapes;
        public void FillRect(Vector2 topLeft, Vector2 size, Color color, float cornerRadius = 0, float rotationDegrees = 0) => Shapes++;
        public void FillSector(Vector2 centre, float radius, float startDegrees, float sweepDegrees, Color color) => Shapes++;
        public void FillCircle(Vector2 centre, float radius, Color color) => Shapes++;
        public void DrawTexture(string name, Vector2 topLeft, Vector2 size, Color tint, float rotationDegrees = 0) => Shapes++;
        public void DrawText(string text, Vector2 topLeft, Vector2 boxSize, float fontSize, Color color, TextAlign align, float outline, Color outlineColor) =>
            Texts.Add((text, color, fontSize));
        /// <summary>
        /// A fixed width per character keeps the result independent of any font: 11 characters at
        /// size 10 measure 60.5.
        /// </summary>
        public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
    }

    /// <summary>
    /// Covers the edges of the short form: below a thousand the number stays whole, a decimal
    /// appears only when needed, and zero takes a plus. The minus is the character U+2212, not the
    /// keyboard hyphen.
    /// </summary>
    [Theory]
    [InlineData(150000, "+150K")]
    [InlineData(-250000, "\u2212250K")]
    [InlineData(1500000, "+1.5M")]
    [InlineData(2000000, "+2M")]
    [InlineData(12500, "+12.5K")]
    [InlineData(900, "+900")]
    [InlineData(0, "+0")]
    public void A_sign_says_its_amount_the_short_way(float amount, string text) => Assert.Equal(text, HabitSign.AmountText(amount));

    /// <summary>
    /// A new painter for each call, so the texts of an earlier drawing never mix with these.
    /// </summary>
    static TextPainter Paint(RunnerLevel l)
    {
        var painter = new TextPainter();
        foreach (var sign in l.All<HabitSign>()) sign.Draw(painter);
        return painter;
    }

    [Fact]
    public void The_near_pair_shows_its_habits_and_amounts_the_far_ones_fade_into_the_distance()
    {
        using var l = new RunnerLevel();
        l.G.Step();
        var texts = Paint(l).Texts.Select(t => t.Text).ToList();
        Assert.Contains("Water daily", texts);
        Assert.Contains("+150K", texts);
        Assert.Contains("Skip weeding", texts);
        Assert.Contains("\u2212100K", texts);
        Assert.DoesNotContain("Grow organic", texts); // the last pair, 130 units ahead
    }

    [Fact]
    public void A_passed_gate_takes_its_sign_down_and_its_closed_partner_fades()
    {
        using var l = new RunnerLevel();
        l.G.StartLevel();
        var good = l.All<HabitGate>().First(g => g.Habit == "Water daily");
        l.PlaceRunner(good.Transform.Position with { Z = good.Transform.Position.Z - 1.5f });
        l.G.Step(20);
        Assert.True(good.IsPassed);
        // Drawn without another step, so the runner cannot set off from here and touch a gate
        // again.
        l.PlaceRunner(new Vector3(0, 0, 10)); // back where the pair is in sight
        var texts = Paint(l).Texts;
        Assert.DoesNotContain(texts, t => t.Text == "Water daily");
        var closed = Assert.Single(texts, t => t.Text == "Skip weeding");
        // The lower bound matters too: the closed sign must be faint but still visible, unlike the
        // passed one, which writes nothing.
        Assert.InRange(closed.Color.A, 0.01f, 0.5f);
    }

    [Fact]
    public void A_long_habit_is_set_smaller_to_fit_its_board()
    {
        using var l = new RunnerLevel();
        var gate = l.All<HabitGate>().First(g => g.Habit == "Water daily");
        l.G.Step();
        float normal = Paint(l).Texts.Single(t => t.Text == "Water daily").Size;
        // Changed between two drawings with no step in between, so the size has to be worked out
        // when the sign is drawn. The new text has 26 characters against 11; shrinking fully in
        // proportion would give about 0.42 of the size, and the 0.7 below allows for spare room on
        // the board.
        gate.Habit = "Water the whole farm daily";
        float longer = Paint(l).Texts.Single(t => t.Text == gate.Habit).Size;
        Assert.True(longer < normal * 0.7f, $"{longer} vs {normal}");
    }
}
