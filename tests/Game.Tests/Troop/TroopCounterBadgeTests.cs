/*
 * Follows the troop counter through its life: nothing drawn for an empty troop, a rectangle and a
 * number once a follower joins, and removal from the engine's overlays when the last one leaves.
 * The badge is drawn by hand into a recording painter, so what it paints can be compared as text
 * with the point the camera gives. A step follows each change to the troop before the badge is
 * examined.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Rendering;
using Plantas.Tests.Farm;
using Plantas.Troop;

namespace Plantas.Tests.Troop;

/// <summary>The counter is painted over the troop at its screen point, in the background's colour.</summary>
public class TroopCounterBadgeTests
{
    sealed class Painter : IUiPainter
    {
        /// <summary>
        /// Keeps the calls in drawing order, so the comparison also proves that the background
        /// comes before the text.
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>
        /// Records the centre and not the corner: a rectangle at 100 with width 40 is noted as 120.
        /// The badge's size therefore doesn't matter to the test.
        /// </summary>
        public void FillRect(Vector2 topLeft, Vector2 size, Color color, float cornerRadius = 0, float rotationDegrees = 0) =>
            Calls.Add($"rect {color.ToHex()} {topLeft.X + size.X / 2:0} {topLeft.Y + size.Y / 2:0}");
        public void FillSector(Vector2 centre, float radius, float startDegrees, float sweepDegrees, Color color) { }
        public void FillCircle(Vector2 centre, float radius, Color color) { }
        public void DrawTexture(string name, Vector2 topLeft, Vector2 size, Color tint, float rotationDegrees = 0) { }
        public void DrawText(string text, Vector2 topLeft, Vector2 boxSize, float fontSize, Color color, TextAlign align, float outline, Color outlineColor) =>
            Calls.Add("text " + text);
        public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize / 2, fontSize);
    }

    [Fact]
    public void The_badge_shows_the_count_at_the_troops_screen_point_and_hides_with_an_empty_troop()
    {
        using var h = new GameHarness();
        FarmPlayer p = null!;
        TroopCounterBadge badge = null!;
        h.Load(_ =>
        {
            p = FarmScenes.Player(new Vector3(0, 1, 0), 5);
            p.Body.IsKinematic = true;
            // Camera.Main is needed further down to work out the expected screen point.
            p.Camera.AddComponent<Camera>();
        });
        badge = p.Counter.GetComponent<TroopCounterBadge>()!;
        h.Step();
        var painter = new Painter();
        badge.Draw(painter);
        Assert.Empty(painter.Calls);

        var m = FarmScenes.Planta(new Vector3(0, 0, -3));
        p.Formation.AddFollower(m);
        h.Step();
        badge.Draw(painter);
        // Computed after the step from the counter's current position, and rounded to whole units
        // just as the painter does.
        var screen = Camera.Main!.WorldToScreenPoint(p.Counter.Transform.Position);
        Assert.Equal(new[] { $"rect {p.Formation.c_NormalColor.ToHex()} {screen.X:0} {screen.Y:0}", "text 1" }, painter.Calls);
        Assert.Contains(badge, h.Engine.Overlays);

        p.Formation.RemovePlantaFromFollowers(m);
        h.Step();
        Assert.DoesNotContain(badge, h.Engine.Overlays);
    }
}
