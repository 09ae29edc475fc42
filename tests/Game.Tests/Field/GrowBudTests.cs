/*
 * Works squares by direct Grow calls, with the farmer parked far from the field, to check what
 * watering draws and what a harvest does with it. Watering picks a set of bud points, shows them
 * and puts a small Planta under each; harvesting passes those Plantas to the troop in draw order
 * and hides whatever does not fit. Draws are random but seeded, so tests needing a certain count
 * use 24 squares and search for one that has it.
 */
using System.Numerics;
using Plantas.Field;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Shell;
using Plantas.Tests.Farm;
using Plantas.Troop;

namespace Plantas.Tests.Field;

/// <summary>Leaves, bud draws and the harvest of one square at a time.</summary>
public class GrowBudTests
{
    sealed class Farm : IDisposable
    {
        public readonly GameHarness H;
        public FarmPlayer Player = null!;
        public FarmField Field = null!;
        public Utility Utility = null!;

        /// <summary>
        /// The farmer stands at -20, -20, out of reach of the squares, so nothing is sown or cut
        /// unless a test asks for it. The pool is prepared after Load because the builder creates
        /// it.
        /// </summary>
        public Farm(int slots = 20, int cols = 2, int rows = 2, int budPoints = 4, ulong seed = 1)
        {
            H = new GameHarness(seed);
            ObjectPool pool = null!;
            H.Load(_ =>
            {
                (pool, Utility) = FarmScenes.Shell(80);
                Field = FarmScenes.Field(Vector3.Zero, cols, rows, budPoints: budPoints);
                Player = FarmScenes.Player(new Vector3(-20, 1, -20), slots);
            });
            pool.OnLoadLevel();
            H.Step();
        }

        /// <summary>
        /// The order matters: water has an effect only on a square in leaves, and it is the
        /// watering that draws the buds.
        /// </summary>
        public void Water(FieldGrow q) { q.Grow(FieldAction.seed); q.Grow(FieldAction.water); }

        /// <summary>
        /// A Planta hangs two levels down, under the bud point's first child, so that child must
        /// exist. Null means the point holds none.
        /// </summary>
        public static SceneObject? PlantaIn(Transform bud) =>
            bud.GetChild(0).ChildCount > 0 ? bud.GetChild(0).GetChild(0).Object : null;

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void Watering_draws_zero_to_three_buds_each_holding_a_small_Planta()
    {
        using var f = new Farm(cols: 6, rows: 4);
        foreach (var q in f.Field.Squares) f.Water(q);
        var counts = new HashSet<int>();
        foreach (var q in f.Field.Squares)
        {
            var bud = q.m_GrowBud!;
            counts.Add(bud.m_BudsToGrow.Count);
            Assert.InRange(bud.m_BudsToGrow.Count, 0, 3);
            // No point may be drawn twice, or two Plantas would share one bud.
            Assert.Equal(bud.m_BudsToGrow.Count, bud.m_BudsToGrow.Distinct().Count());
            foreach (var point in bud.c_AllBuds)
            {
                bool chosen = bud.m_BudsToGrow.Contains(point);
                Assert.Equal(chosen, point.Object.ActiveSelf);
                var planta = Farm.PlantaIn(point);
                Assert.Equal(chosen, planta != null);
                if (planta != null)
                {
                    Assert.True(planta.ActiveInHierarchy);
                    Assert.Equal(new Vector3(0.06f), planta.Transform.LocalScale);
                    Assert.Equal("Planta", planta.Tag);
                }
            }
        }
        // Across the 24 squares each count from 0 to 3 must turn up, so this depends on the seed
        // as well as on the range of the draw.
        Assert.Equal(new[] { 0, 1, 2, 3 }, counts.OrderBy(c => c));
    }

    [Fact]
    public void Buds_stop_growing_near_ninety_five_percent_and_leaves_reach_full_size()
    {
        using var f = new Farm(cols: 6, rows: 4);
        foreach (var q in f.Field.Squares) f.Water(q);
        // 150 frames are enough for both to settle: the leaves at exactly full size, the buds
        // inside a narrow band.
        f.H.StepSeconds(2.5f);
        foreach (var q in f.Field.Squares)
        {
            var bud = q.m_GrowBud!;
            Assert.Equal(Vector3.One, bud.c_Leaves!.LocalScale);
            foreach (var point in bud.m_BudsToGrow)
                Assert.InRange(point.LocalScale.X, 4.29f, 4.35f);
        }
    }

    [Fact]
    public void A_draw_of_no_buds_still_grows_the_leaves_and_the_harvest_only_plays_the_effects()
    {
        using var f = new Farm(cols: 6, rows: 4);
        foreach (var q in f.Field.Squares) f.Water(q);
        // A square that drew nothing. First throws if the seeded draw gives none, so the test
        // cannot pass without its case.
        var empty = f.Field.Squares.First(q => q.m_GrowBud!.m_BudsToGrow.Count == 0);
        f.H.StepSeconds(1.5f);
        Assert.Equal(Vector3.One, empty.m_GrowBud!.c_Leaves!.LocalScale);

        empty.Grow(FieldAction.harvest);
        Assert.False(empty.m_GrowBud.c_Leaves.Object.ActiveSelf);
        // The harvest hides the leaves and also sets them back to their small size, ready to grow
        // again in the next cycle.
        Assert.Equal(new Vector3(0.2f), empty.m_GrowBud.c_Leaves.LocalScale);
        Assert.True(empty.m_GrowBud.c_CutParticles!.IsPlaying);
        Assert.Equal(0, Time.Scale);           // the hit pause
        Assert.Equal(1, f.H.Haptics);
        Assert.Equal(0, f.Player.Formation.GetFollowCount());
    }

    [Fact]
    public void Harvest_order_follows_the_draw_order_and_hides_the_cut_buds()
    {
        using var f = new Farm(cols: 6, rows: 4);
        foreach (var q in f.Field.Squares) f.Water(q);
        var square = f.Field.Squares.First(q => q.m_GrowBud!.m_BudsToGrow.Count == 3);
        // Taken before the harvest, which detaches the Plantas from their buds and would leave
        // nothing to find here.
        var drawn = square.m_GrowBud!.m_BudsToGrow.Select(b => Farm.PlantaIn(b)!.GetComponent<Monster>()!).ToList();
        // Drawn out of the points' order, so the harvest order shows which of the two it follows.
        var byPoint = square.m_GrowBud.c_AllBuds.Select(Farm.PlantaIn).Where(p => p != null).Select(p => p!.GetComponent<Monster>()!).ToList();
        Assert.NotEqual(drawn, byPoint);

        square.Grow(FieldAction.harvest);
        Assert.Equal(drawn, f.Player.Formation.m_FollowerList);
        for (int i = 0; i < 3; i++)
        {
            // A harvested Planta leaves its bud, goes from scale 0.06 to full size and follows the
            // slot with its own index: the first drawn takes slot 0.
            Assert.Null(drawn[i]!.Transform.Parent);
            Assert.Equal(Vector3.One, drawn[i]!.Transform.LocalScale);
            Assert.Same(f.Player.Formation.c_FollowSlot[i].Transform, drawn[i]!.m_FollowTransform);
        }
        Assert.All(square.m_GrowBud.c_AllBuds, b => Assert.False(b.Object.ActiveSelf));
    }

    [Fact]
    public void A_troop_filling_up_part_way_through_a_square_hides_the_rest_and_drops_the_tool()
    {
        // One slot against three buds: the first Planta drawn joins, and the other two find the
        // troop full.
        using var f = new Farm(slots: 1, cols: 6, rows: 4);
        foreach (var q in f.Field.Squares) f.Water(q);
        var square = f.Field.Squares.First(q => q.m_GrowBud!.m_BudsToGrow.Count == 3);
        var drawn = square.m_GrowBud!.m_BudsToGrow.Select(b => Farm.PlantaIn(b)!).ToList();
        // Puts the scythe in hand so that the change to the normal tool can be seen.
        f.Player.State.SetPlayerState(FieldAction.harvest);

        square.Grow(FieldAction.harvest);
        Assert.Equal(new[] { drawn[0].GetComponent<Monster>() }, f.Player.Formation.m_FollowerList);
        Assert.True(drawn[0].ActiveSelf);
        Assert.False(drawn[1].ActiveSelf);
        Assert.False(drawn[2].ActiveSelf);
        Assert.Equal(FieldAction.normal, f.Player.State.m_StateAction);
        Assert.Equal(0, Time.Scale);           // the hit pause
        Assert.True(square.m_GrowBud.c_CutParticles!.IsPlaying);
        Assert.Equal("max", f.Player.Max.Text);
    }

    [Fact]
    public void A_hidden_Planta_is_not_taken_for_the_next_cycles_Planta()
    {
        // With no slots each Planta cut is hidden instead of joining, on the same single square,
        // six cycles in a row.
        using var f = new Farm(slots: 0, cols: 1, rows: 1, budPoints: 3, seed: 3);
        var square = f.Field.Squares[0];
        for (int cycle = 0; cycle < 6; cycle++)
        {
            f.Water(square);
            foreach (var b in square.m_GrowBud!.m_BudsToGrow)
                Assert.True(Farm.PlantaIn(b)!.ActiveInHierarchy);
            square.Grow(FieldAction.harvest);
            // Hidden Plantas must be taken out from under the bud too. One left behind would be
            // the first child that the next cycle's lookup finds, inactive.
            Assert.All(square.m_GrowBud.c_AllBuds, b => Assert.Equal(0, b.GetChild(0).ChildCount));
        }
    }

    [Fact]
    public void A_square_with_fewer_bud_points_than_drawn_fills_the_points_it_has()
    {
        // A single point caps a draw of 2 or 3 at 1, while a draw of 0 still leaves the square
        // empty.
        using var f = new Farm(cols: 6, rows: 4, budPoints: 1);
        foreach (var q in f.Field.Squares) f.Water(q);
        Assert.All(f.Field.Squares, q => Assert.InRange(q.m_GrowBud!.m_BudsToGrow.Count, 0, 1));
        Assert.Contains(f.Field.Squares, q => q.m_GrowBud!.m_BudsToGrow.Count == 1);
    }
}
