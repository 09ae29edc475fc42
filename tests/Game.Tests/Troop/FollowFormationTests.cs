/*
 * Tests FollowFormation by calling it directly on a small scene and reading back its follower
 * list, slots and counter. A test builds a Troop with a chosen number of slots, lets Plantas join
 * at known positions, then adds, removes, multiplies, merges or releases them. List and slot
 * changes are checked right after the call; walking, merging and hiding the counter need the
 * harness to step frames first. Distances are picked so that the nearest partner or the vanishing
 * range is known beforehand.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Rendering;
using Plantas.Shell;
using Plantas.Tests.Farm;
using Plantas.Troop;

namespace Plantas.Tests.Troop;

/// <summary>Joining, leaving, slots, the counter and the merge search of the player's troop.</summary>
public class FollowFormationTests
{
    /// <summary>
    /// One scene per test: a pool, a floor and a farmer with the given number of slots. The
    /// farmer's body is kinematic, so gravity and pushes don't move it while followers walk.
    /// </summary>
    sealed class Troop : IDisposable
    {
        public readonly GameHarness H = new();
        public FarmPlayer P = null!;
        public ObjectPool Pool = null!;
        public FollowFormation F => P.Formation;

        public Troop(int slots)
        {
            H.Load(scene =>
            {
                (Pool, _) = FarmScenes.Shell(30);
                FarmScenes.Floor(Vector3.Zero, new Vector3(40, 6, 40));
                P = FarmScenes.Player(new Vector3(0, 1, 0), slots);
                P.Body.IsKinematic = true;
            });
            Pool.OnLoadLevel();
            H.Step();
        }

        /// <summary>
        /// Places Plantas where the function says for their index, or one unit apart along X at z =
        /// 5, and returns them in joining order. It returns a Planta even if the troop refused it,
        /// so the list can be longer than the troop.
        /// </summary>
        public List<Monster> Join(int n, Func<int, Vector3>? at = null)
        {
            var list = new List<Monster>();
            for (int i = 0; i < n; i++)
            {
                var m = FarmScenes.Planta(at?.Invoke(i) ?? new Vector3(i, 0, 5));
                F.AddFollower(m);
                list.Add(m);
            }
            return list;
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void The_tenth_Planta_fills_the_troop_and_a_removal_shows_nine_again()
    {
        using var t = new Troop(10);
        Assert.False(t.P.Counter.ActiveSelf);
        var joined = t.Join(9);
        Assert.True(t.P.Counter.ActiveSelf);
        Assert.Equal("9", t.P.Label.Text);
        Assert.Equal(t.F.c_NormalColor, t.P.Background.Color);

        joined.AddRange(t.Join(1));
        Assert.False(t.F.FollowSlotsAvailable());
        Assert.Equal("max", t.P.Max.Text);
        Assert.Equal(t.F.c_FullColor, t.P.Background.Color);

        // The eleventh Planta must be refused without a trace: the count stays at ten and it gets
        // nothing to follow.
        var extra = FarmScenes.Planta(Vector3.Zero);
        t.F.AddFollower(extra);
        Assert.Equal(10, t.F.GetFollowCount());
        Assert.Null(extra.m_FollowTransform);

        t.F.RemovePlantaFromFollowers(joined[4]);
        t.F.UpdateCounter();
        Assert.Equal("9", t.P.Label.Text);
        Assert.Equal(t.F.c_NormalColor, t.P.Background.Color);
    }

    [Fact]
    public void Adding_a_follower_twice_keeps_one_entry()
    {
        // Five slots leave room for a second entry, so only the check for a duplicate can keep the
        // count at one.
        using var t = new Troop(5);
        var m = t.Join(1)[0];
        t.F.AddFollower(m);
        Assert.Equal(1, t.F.GetFollowCount());
    }

    [Fact]
    public void Removing_the_follower_in_slot_two_of_five_moves_the_ones_behind_up()
    {
        using var t = new Troop(6);
        var m = t.Join(5);
        t.F.RemovePlantaFromFollowers(m[2]);

        Assert.Equal(new[] { m[0], m[1], m[3], m[4] }, t.F.m_FollowerList);
        Assert.Null(m[2].m_FollowTransform);
        // Followers close the gap by one: m[3] goes from slot 3 to slot 2, and m[4] from slot 4 to
        // slot 3.
        Assert.Same(t.F.c_FollowSlot[2], m[3].m_FollowSlot);
        Assert.Same(t.F.c_FollowSlot[3].Transform, m[4].m_FollowTransform);
        // The old last slot keeps its stale record: slots beyond the followers are not touched.
        Assert.Same(m[4], t.F.c_FollowSlot[4].m_Monster);
        Assert.False(t.F.c_FollowSlot[5].m_HasMonster);
    }

    [Fact]
    public void An_emptied_troop_shows_zero_until_the_next_frame_hides_the_counter()
    {
        using var t = new Troop(5);
        var m = t.Join(1)[0];
        t.H.Step();
        t.F.RemovePlantaFromFollowers(m);
        t.F.UpdateCounter();
        Assert.Equal("0", t.P.Label.Text);
        Assert.True(t.P.Counter.ActiveSelf);
        t.H.Step();
        Assert.False(t.P.Counter.ActiveSelf);

        t.Join(1);
        Assert.True(t.P.Counter.ActiveSelf);
        Assert.Equal("1", t.P.Label.Text);
    }

    [Fact]
    public void The_counter_floats_over_the_middle_of_the_troop_at_its_own_height()
    {
        using var t = new Troop(5);
        t.Join(2, i => new Vector3(i == 0 ? 2 : 6, 0, 10));
        // The height is read before the step because the centroid can't supply it: the Plantas
        // stand on the ground, so its Y is 0, and the counter takes only X and Z from it.
        float y = t.P.Counter.Transform.Position.Y;
        t.P.Body.Velocity = Vector3.Zero;
        t.H.Step();
        var c = t.F.GetCentroid();
        var pos = t.P.Counter.Transform.Position;
        Assert.Equal(new Vector3(c.X, y, c.Z), pos);
        Assert.Equal(0, c.Y);
    }

    [Fact]
    public void GetClosest_prefers_the_earlier_follower_on_equal_distance_and_skips_locked_and_other_levels()
    {
        using var t = new Troop(6);
        // Even indices stand at x = -3 and odd ones at x = 3, so the four are equally far from the
        // probe at the origin and list order decides. Locking m[0] passes the choice to m[1];
        // raising m[1] to level 2 passes it to m[2].
        var m = t.Join(4, i => new Vector3(i % 2 == 0 ? -3 : 3, 0, 0));
        var probe = new SceneObject("Probe").Transform;
        Assert.Same(m[0], t.F.GetClosest(MonsterLevel.level1, probe));
        m[0].SetLock(true);
        Assert.Same(m[1], t.F.GetClosest(MonsterLevel.level1, probe));
        m[1].m_Level = MonsterLevel.level2;
        Assert.Same(m[2], t.F.GetClosest(MonsterLevel.level1, probe));
        Assert.Same(m[1], t.F.GetClosest(MonsterLevel.level2, probe));
        Assert.Null(t.F.GetClosest(MonsterLevel.level3, probe));
    }

    [Theory]
    [InlineData("Idle", 1)]
    [InlineData("Walk", 2)]
    [InlineData("Grow", 0)]
    [InlineData("Water", 0)]
    [InlineData(null, 0)]
    public void AnimateFollowers_maps_names_to_numbers(string? name, int number)
    {
        using var t = new Troop(5);
        var m = t.Join(3);
        // Starting from 9 shows that the 0 expected for unknown names and null is really written,
        // not just left over.
        foreach (var x in m) x.PlayAnimation(9);
        t.F.AnimateFollowers(name);
        Assert.All(m, x => Assert.Equal(number, x.m_Animator!.GetInteger("animation")));
    }

    [Fact]
    public void Followers_cover_a_twentieth_of_the_way_to_their_slot_each_physics_step()
    {
        using var t = new Troop(5);
        var m = t.Join(1, _ => new Vector3(0, 0, 20))[0];
        t.P.Body.Velocity = Vector3.Zero;
        var slot = t.F.c_FollowSlot[0].Transform.Position;
        var before = m.Transform.Position;
        t.H.Step(1, 0.02f);
        // A step leaves 95% of the gap, so n steps leave 0.95^n of it; a gap of 20 units drops
        // below 0.01 after about 149 steps.
        var expected = before + (slot - before) * 0.05f;
        Assert.True(Vector3.Distance(expected, m.Transform.Position) < 1e-4f, $"{m.Transform.Position} vs {expected}");
        Assert.InRange(MathF.Abs(m.Transform.EulerAngles.X) + MathF.Abs(m.Transform.EulerAngles.Z), 0, 1e-3f);
        t.H.Step(300);
        Assert.True(Vector3.Distance(slot, m.Transform.Position) < 0.01f);
    }

    [Fact]
    public void MultiplyAttempt_with_one_free_slot_copies_one_Planta_and_refuses_the_rest()
    {
        using var t = new Troop(3);
        var m = t.Join(2);
        m[1].m_Level = MonsterLevel.level2;
        // Two of three slots are taken, so this copy fills the last one. The later attempt on m[0]
        // finds no room and must leave it unmarked, so that it can still multiply another time.
        t.F.MultiplyAttempt(m[1]);
        Assert.Equal(3, t.F.GetFollowCount());
        var copy = t.F.m_FollowerList![2];
        Assert.Equal(MonsterLevel.level2, copy.m_Level);
        Assert.True(copy.c_Level2!.ActiveSelf);
        Assert.False(copy.c_Level1!.ActiveSelf);
        Assert.True(copy.m_IsMultiplied && m[1].m_IsMultiplied);
        Assert.False(copy.m_LockPlanta || m[1].m_LockPlanta);

        t.F.MultiplyAttempt(m[0]);
        Assert.Equal(3, t.F.GetFollowCount());
        Assert.False(m[0].m_IsMultiplied);
    }

    [Fact]
    public void A_merge_absorbs_the_nearest_partner_and_rises_one_level()
    {
        using var t = new Troop(5);
        // The Plantas stand at x = 0, 4 and 8, so m[1] is the nearest partner for m[0]. It is sent
        // to the slot m[0] follows, and both stay locked until the merge ends.
        var m = t.Join(3, i => new Vector3(i * 4, 0, 5));
        t.F.MergeAttempt(m[0]);
        Assert.True(m[0].m_LockPlanta && m[1].m_LockPlanta);
        Assert.Same(m[0].m_FollowTransform, m[1].m_FollowTransform);

        t.H.StepUntil(() => m[0].m_Level == MonsterLevel.level2, 2000);
        Assert.False(m[0].m_LockPlanta);
        Assert.True(m[0].c_Level2!.ActiveSelf);
        // The animator reference must move to the new model, or later animation calls would go to
        // the level 1 model.
        Assert.Same(m[0].c_Level2!.GetComponent<Animator>(), m[0].m_Animator);
        Assert.Equal(new[] { m[0], m[2] }, t.F.m_FollowerList);
        Assert.False(m[1].IsAlive);
        Assert.Equal("2", t.P.Label.Text);
        // The old model got its own material back after the flash.
        Assert.Same(m[0].c_MatLevel1, m[0].c_Level1!.GetChild(0).GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void A_merge_whose_partner_is_sold_on_the_way_frees_both_for_later_merges()
    {
        using var t = new Troop(5);
        // Eight units apart, the partner is still on its way when it is sold. It is also the
        // newest follower, so ReleasePlanta picks it, and the point given is about one unit from
        // it, close enough to vanish at once.
        var m = t.Join(2, i => new Vector3(i * 8, 0, 5));
        t.F.MergeAttempt(m[0]);
        t.F.ReleasePlanta(new Vector3(m[1].Transform.Position.X, 0, 6));
        Assert.False(m[1].Object.ActiveSelf);
        t.H.Step(2);
        Assert.False(m[0].m_LockPlanta);
        // The pool hands a sold Planta out again as it is: still locked, it could never merge or be copied.
        Assert.False(m[1].m_LockPlanta);
        Assert.Equal(MonsterLevel.level1, m[0].m_Level);
    }

    [Fact]
    public void During_a_merge_the_absorbing_Planta_flashes()
    {
        using var t = new Troop(5);
        var m = t.Join(2, i => new Vector3(i * 0.2f, 0, 5));
        t.F.MergeAttempt(m[0]);
        // The flash material is already on before any frame has run, so MergeAttempt itself puts
        // it there.
        Assert.Same(m[0].c_FlashMat, m[0].c_Level1!.GetChild(0).GetComponent<MeshRenderer>()!.SharedMaterial);
        t.H.StepSeconds(0.12f);
        Assert.Equal(MonsterLevel.level2, m[0].m_Level);
    }

    [Fact]
    public void A_level_three_Planta_never_merges()
    {
        using var t = new Troop(5);
        var m = t.Join(2);
        // Both get the same level, so a partner would match; the merge is refused because of the
        // level, not for want of a partner.
        foreach (var x in m) x.m_Level = MonsterLevel.level3;
        t.F.MergeAttempt(m[0]);
        Assert.False(m[0].m_LockPlanta || m[1].m_LockPlanta);
    }

    [Fact]
    public void ReleasePlanta_takes_the_newest_follower_even_past_an_older_one_nearer_the_shop()
    {
        using var t = new Troop(5);
        var m = t.Join(3, i => new Vector3(i * 3, 0, 5));
        // The shop is 10, 13 and 16 units from m[0], m[1] and m[2], so the newest follower is also
        // the farthest and distance can't be what selects it.
        var shop = new Vector3(-10, 0, 5);
        t.F.ReleasePlanta(shop);
        Assert.Equal(new[] { m[0], m[1] }, t.F.m_FollowerList);
        Assert.Null(m[2].m_FollowTransform);
        Assert.Equal(2, m[2].m_Animator!.GetInteger("animation"));
        Assert.Equal("2", t.P.Label.Text);
        Assert.True(m[2].Object.ActiveSelf);
        // The Planta walks for more than ten frames before it disappears, and the 3.2 below leaves
        // a little room over the three units at which it vanishes.
        int frames = t.H.StepUntil(() => !m[2].Object.ActiveSelf, 600);
        Assert.True(frames > 10);
        Assert.True(Vector3.Distance(shop, m[2].Transform.Position) < 3.2f);
    }

    [Fact]
    public void A_Planta_released_within_three_units_of_the_shop_vanishes_at_once()
    {
        using var t = new Troop(5);
        var m = t.Join(2);
        // The point is 2.5 units from m[1], inside the range, and no frame is stepped, so the call
        // itself must switch the Planta off.
        t.F.ReleasePlanta(m[1].Transform.Position + new Vector3(0, 0, 2.5f));
        Assert.False(m[1].Object.ActiveSelf);
    }
}
