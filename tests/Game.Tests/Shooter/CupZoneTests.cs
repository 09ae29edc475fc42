/*
 * Checks the cup's counting zones and removers in small scenes made from CupPieces, stepping the
 * physics a few frames and then reading counts and active flags. Objects are created inside the
 * Load callback and kept in outer locals, so the asserts can reach them once the scene runs. The
 * two pearl-removal tests share Cup, which wires one remover to an upper and a middle zone; the
 * drain test has no counting zones at all. Pearls and drops float here, so they stay in their
 * boxes while frames pass.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Physics2D;
using Plantas.Shooter;
using Plantas.Tests.Farm;

namespace Plantas.Tests.Shooter;

/// <summary>The cup's zones and removers through the 2D physics: counting pearls, clearing spills.</summary>
public class CupZoneTests
{
    [Fact]
    public void A_zone_counts_each_pearl_inside_once_never_another_tag_and_drops_a_pearl_switched_off_inside_it()
    {
        using var h = new GameHarness();
        Overflow zone = null!;
        List<SceneObject> pearls = null!;
        SceneObject tea = null!;
        h.Load(_ =>
        {
            zone = CupPieces.Zone<Overflow>(Vector3.Zero, new Vector2(4, 2));
            // A second box on the same zone: each pearl inside enters it twice without leaving.
            zone.Object.AddComponent<BoxCollider2D>().IsTrigger = true;
            pearls = CupPieces.Row(new Vector3(-1.2f, 0, 0), 3);
            // The tea and the retagged pearl also lie within the 4 by 2 box, so a count of 3 shows
            // that position alone does not get a body counted.
            tea = CupPieces.Tea(new Vector3(1.5f, 0.5f, 0));
            // A body of another tag on a layer the zone hears.
            var other = CupPieces.Pearl(new Vector3(1.5f, -0.5f, 0));
            other.Tag = "Untagged";
        });
        h.Step(3);
        Assert.Equal(3, zone.GetOverflowCount());
        Assert.DoesNotContain(tea, zone.m_BobaList);

        // Switched off where it stands, without moving out, the pearl must still leave the list.
        pearls[1].SetActive(false);
        h.Step(2);
        Assert.Equal(2, zone.GetOverflowCount());
        Assert.DoesNotContain(pearls[1], zone.m_BobaList);

        // This is the ordinary way out: y = 5 is far above the box's top edge at y = 1. With the
        // middle pearl already off, only the third remains.
        pearls[0].Transform.Position = new Vector3(0, 5, 0);
        h.Step(2);
        Assert.Equal(new[] { pearls[2] }, zone.m_BobaList);
    }

    /// <summary>
    /// Builds three boxes that do not overlap: middle y -1.5 to 1.5, upper 3.6 to 4.4, remover 7.5
    /// to 8.5. The pearls touching the remover are therefore counted by neither zone.
    /// </summary>
    static (Overflow top, Overflow mid, DeleteBoba remover, List<SceneObject> touching) Cup(GameHarness h, int inTop, int inMid)
    {
        Overflow top = null!, mid = null!;
        DeleteBoba remover = null!;
        List<SceneObject> touching = null!;
        h.Load(_ =>
        {
            top = CupPieces.Zone<Overflow>(new Vector3(0, 4, 0), new Vector2(8, 0.8f), name: "Top");
            mid = CupPieces.Zone<Overflow>(new Vector3(0, 0, 0), new Vector2(8, 3), name: "Mid");
            CupPieces.Row(new Vector3(-3, 4, 0), inTop);
            // Integer division starts a new row every 10 pearls: i = 23 gives x = -3 + 3 × 0.6 =
            // -1.2 and y = -1 + 2 × 0.6 = 0.2. Even 30 pearls end at y = 0.2, inside the middle
            // zone.
            for (int i = 0; i < inMid; i++) CupPieces.Pearl(new Vector3(-3 + (i % 10) * 0.6f, -1 + i / 10 * 0.6f, 0));
            remover = CupPieces.Zone<DeleteBoba>(new Vector3(0, 8, 0), new Vector2(3, 1), name: "Remover");
            remover.c_OverflowTop = top;
            remover.c_OverflowMid = mid;
            touching = CupPieces.Row(new Vector3(-0.6f, 8, 0), 3);
        });
        return (top, mid, remover, touching);
    }

    /// <summary>
    /// Either zone being short is enough to block removal, and 30 in the middle do not make up for
    /// the missing fourth pearl above.
    /// </summary>
    [Theory]
    [InlineData(3, 10)]
    [InlineData(3, 30)]
    [InlineData(4, 9)]
    public void Short_of_4_pearls_in_the_upper_zone_and_10_in_the_middle_one_nothing_is_removed(int inTop, int inMid)
    {
        using var h = new GameHarness();
        var (_, mid, remover, touching) = Cup(h, inTop, inMid);
        h.Step(30);
        // Shows that the pearls really were counted, so the remover held back because of the
        // numbers and not because of zones that saw nothing.
        Assert.Equal(inMid, mid.GetOverflowCount());
        Assert.All(touching, p => Assert.True(p.ActiveSelf));
        Assert.False(remover.IsOverflow());
    }

    /// <summary>
    /// A frame of 0.02 s outlasts the 0.01 s pause, so removals come every second frame: if the
    /// first falls in frame n, the others fall in n + 2 and n + 4.
    /// </summary>
    [Fact]
    public void With_4_and_10_a_touching_pearl_is_removed_and_the_next_only_after_the_cool_down()
    {
        using var h = new GameHarness();
        var (top, _, remover, touching) = Cup(h, 4, 10);
        int Removed() => touching.Count(p => !p.ActiveSelf);
        // The step that finds the pairs removes the first pearl and starts the 0.01 s pause.
        for (int i = 0; i < 20 && Removed() == 0; i++) h.Step(1, 0.02f);
        Assert.Equal(1, Removed());
        Assert.NotNull(remover.m_CoolDownCo);
        // Removing a touching pearl leaves the zones as full as before, so the condition still
        // holds for the next one.
        Assert.Equal(4, top.GetOverflowCount());
        // The pause ends with the next frame's tasks, after that frame's step: no removal in it.
        h.Step(1, 0.02f);
        Assert.Equal(1, Removed());
        Assert.Null(remover.m_CoolDownCo);
        h.Step(1, 0.02f);
        Assert.Equal(2, Removed());
        h.Step(2, 0.02f);
        Assert.Equal(3, Removed());
    }

    [Fact]
    public void Tea_touching_the_drain_is_removed_whatever_the_zones_hold_one_drop_at_a_time()
    {
        using var h = new GameHarness();
        DeleteWater drain = null!;
        List<SceneObject> drops = null!;
        SceneObject pearl = null!;
        h.Load(_ =>
        {
            drain = CupPieces.Zone<DeleteWater>(Vector3.Zero, new Vector2(3, 1), layer: "LiquidZone");
            drops = Enumerable.Range(0, 3).Select(i => CupPieces.Tea(new Vector3(-0.5f + i * 0.4f, 0, 0))).ToList();
            pearl = CupPieces.Pearl(new Vector3(1.2f, 0, 0));
        });
        // Entered on the first step, staying from the second: then one drop goes.
        h.Step(2, 0.02f);
        Assert.Equal(1, drops.Count(d => !d.ActiveSelf));
        h.Step(10, 0.02f);
        Assert.All(drops, d => Assert.False(d.ActiveSelf));
        // At x = 1.2 the pearl is inside the drain's half-width of 1.5 as well, so the drain has
        // to tell it from tea.
        Assert.True(pearl.ActiveSelf);
    }
}
