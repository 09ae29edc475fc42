using System.Numerics;
using Plantas.Autoplay;

namespace Plantas.Tests.Autoplay;

/// <summary>The bot's way round things: a clear line goes straight, a blocked one round the nearer side.</summary>
public class SteeringTests
{
    static Steering WithBox(Vector2 _Min, Vector2 _Max)
    {
        var s = new Steering();
        s.Block(_Min, _Max, 0.5f);
        return s;
    }

    /// <summary>Walks in small steps toward each waypoint, as the bot does frame by frame; the points it passed.</summary>
    static List<Vector2> Walk(Steering _Steering, Vector2 _From, Vector2 _To)
    {
        var points = new List<Vector2> { _From };
        var at = _From;
        for (int i = 0; i < 400 && Vector2.Distance(at, _To) > 0.05f; i++)
        {
            var waypoint = _Steering.Waypoint(at, _To);
            var step = waypoint - at;
            at += step.Length() > 0.1f ? Vector2.Normalize(step) * 0.1f : step;
            points.Add(at);
        }
        return points;
    }

    [Fact]
    public void A_clear_way_goes_straight_and_a_blocked_one_round_the_shorter_side()
    {
        var s = WithBox(new Vector2(-1, 4), new Vector2(3, 5));
        // Beside the box: straight on.
        Assert.Equal(new Vector2(5, 10), s.Waypoint(new Vector2(5, 0), new Vector2(5, 10)));
        // Through it: round the left (the box reaches further right), never into it, and on to the goal.
        var walk = Walk(s, new Vector2(0, 0), new Vector2(0, 10));
        Assert.True(Vector2.Distance(walk[^1], new Vector2(0, 10)) < 0.06f, $"stopped at {walk[^1]}");
        Assert.DoesNotContain(walk, p => p.X > -1 && p.X < 3 && p.Y > 4 && p.Y < 5);
        Assert.True(walk.Min(p => p.X) < -1, "round the left");
        Assert.True(walk.Count < 150, $"a way of {walk.Count} steps for 10 units and a detour");
    }

    [Fact]
    public void A_walker_standing_in_a_zone_walks_out_of_it_and_a_goal_inside_one_is_reached()
    {
        var s = WithBox(new Vector2(-2, -2), new Vector2(2, 2));
        Assert.Equal(new Vector2(0, 10), s.Waypoint(new Vector2(0, 0), new Vector2(0, 10)));
        Assert.Equal(new Vector2(0, 0), s.Waypoint(new Vector2(0, -10), new Vector2(0, 0)));
    }

    [Fact]
    public void The_troop_behind_keeps_off_a_zone_too()
    {
        var s = new Steering();
        // A shop circle 2.5 wide left of the way: the troop, up to 6 behind and 2.4 to each side, would
        // cross it if the farmer walked up the way too near it.
        s.BlockWithTroop(new Vector2(-5.65f, 17.75f), new Vector2(-3.15f, 20.25f), 2.4f, 6f, 0.3f);
        var (min, max) = s.Blocks[0];
        Assert.True(max.X > -1 && max.X < 0, $"the way at x 0 stays open, the lane beside it shut: {min} {max}");
        Assert.True(max.Y > 26, "the stretch past the circle where the troop would trail through it is shut");
    }
}
