/*
 * Checks EnemyTroop against the farmer's formation in a Fight, which places the farmer at (0, 1,
 * 0) and has already run its first frames when its constructor returns. A troop placed within
 * range is therefore attacking before the first assertion, while one at 40 units waits, which
 * keeps its list and slots still for the slot tests. Creatures change sides through
 * Monster.SwitchToEnemy or a staged fight, and the tests then compare the list, the slots and the
 * counter.
 */
using System.Numerics;
using Plantas.Enemy;
using Plantas.Platform.Physics;
using Plantas.Platform.Rendering;
using Plantas.Shell;
using Plantas.Troop;

namespace Plantas.Tests.Enemy;

/// <summary>An enemy troop: its set-up, the attack distance, its slots, the attack, and switching itself off.</summary>
public class EnemyTroopTests
{
    [Theory]
    [InlineData(25.0f, true)]
    [InlineData(25.01f, false)]
    public void A_troop_attacks_at_25_units_and_waits_beyond(float distance, bool attacks)
    {
        // The troop stands at the farmer's height, so the distance is exactly the Z value: 25 is
        // still inside the range and 25.01 is outside.
        using var f = new Fight(0, troops: (new Vector3(0, 1, distance), 3));
        var troop = f.Troop0;
        Assert.Equal(3, troop.Count);
        Assert.Equal("3", troop.c_EnemyCount!.Text);
        Assert.True(troop.c_EnemyCount.Object.Parent!.ActiveSelf);
        // Only a waiting troop is compared with its slots, because attacking creatures are no
        // longer kinematic and may have moved.
        if (!attacks)
            for (int i = 0; i < 3; i++) Assert.Equal(troop.c_EnemyTransforms[i].Position, f.Creature(i).Transform.Position);

        Assert.Equal(attacks, troop.IsAttack);
        Assert.All(troop.m_FollowerList!, c => Assert.Equal(!attacks, c.GetComponent<RigidBody>()!.IsKinematic));
        var formation = f.P.Formation;
        Assert.Equal(attacks ? troop.Transform : null, formation.m_AttackingTroop);
        Assert.Equal(attacks, formation.c_PlayerTroop!.LocalPosition != formation.c_NeutralTroopPosition);
    }

    [Fact]
    public void An_attack_cheers_closes_in_on_the_ground_and_goes_on_out_of_range()
    {
        using var f = new Fight(0, troops: (new Vector3(0, 0, 20), 3));
        var troop = f.Troop0;
        var model = f.Creature(0).GetComponent<Monster>()!.c_Level1!.GetComponent<Animator>()!;
        Assert.Equal("Cheer", model.CurrentState);
        f.H.StepSeconds(1.1f);
        Assert.Equal("Idle", model.CurrentState);

        float before = troop.Transform.Position.Z;
        f.H.Step(10);
        Assert.True(troop.Transform.Position.Z < before);
        // The farmer is at height 1, yet the troop stays at 0, so it closes in along the ground
        // and does not aim at his height.
        Assert.Equal(0, troop.Transform.Position.Y, 4);
        Assert.Equal(180, Platform.Core.Euler.Yaw(troop.Transform.Rotation), 1);

        // The formation stands 6 units from the farmer toward the troop, at its walking height.
        var formation = f.P.Formation;
        var player = f.P.Object.Transform.Position;
        // The direction includes the height difference, so the horizontal reach is a little under
        // 6: with the troop 20 away and 1 lower it is about 5.993. Height is checked separately
        // below.
        var toward = Vector3.Normalize(troop.Transform.Position - player);
        var expected = player + toward * 6;
        Assert.Equal(expected.X, formation.c_PlayerTroop!.Position.X, 3);
        Assert.Equal(expected.Z, formation.c_PlayerTroop.Position.Z, 3);
        Assert.Equal(formation.c_NeutralTroopPosition.Y, formation.c_PlayerTroop.LocalPosition.Y, 4);

        // This puts the farmer far beyond 25 units. The range only starts an attack and does not
        // end it.
        f.P.Object.Transform.Position = new Vector3(0, 1, -80);
        f.H.Step(5);
        Assert.True(troop.IsAttack);
    }

    [Fact]
    public void A_newcomer_takes_the_next_slot_or_a_random_one_when_all_are_taken_and_slots_follow_the_list_again()
    {
        using var f = new Fight(0, troops: (new Vector3(0, 0, 40), 2));
        var troop = f.Troop0;
        // Cutting the slots to four lets two newcomers fill the troop. The next free slot is the
        // one at the index of the current count, here 2.
        var slots = troop.c_EnemyTransforms = troop.c_EnemyTransforms[..4];
        Assert.Same(slots[2], troop.GetFollowTransform());

        var extra = new List<EnemyMonster>();
        for (int i = 0; i < 2; i++)
        {
            var creature = Convert(f, troop);
            extra.Add(creature);
            Assert.Same(slots[2 + i], creature.m_FollowTransform);
        }
        var picked = new HashSet<Platform.Core.Transform>();
        // GetFollowTransform only hands out a slot and adds nobody, so it can be called
        // repeatedly. With 200 draws over four slots, missing one is practically impossible.
        for (int i = 0; i < 200; i++) picked.Add(troop.GetFollowTransform());
        Assert.Equal(slots.ToHashSet(), picked);

        // Creature 1 of 4 leaves: the newcomer first shares slot 3 (the count is 3) with the creature
        // there; then the slots follow the list: 0, 1, 2 and 3 in joining order.
        var leaving = troop.m_FollowerList![1];
        troop.RemovePlantaFromFollowers(leaving);
        var newcomer = Convert(f, troop);
        Assert.Equal(4, troop.Count);
        for (int i = 0; i < 4; i++) Assert.Same(slots[i], troop.m_FollowerList![i].m_FollowTransform);
        Assert.Same(slots[3], newcomer.m_FollowTransform);
        // Removal leaves the leaver's own reference alone, so it still points to slot 1, which now
        // belongs to the creature that was third.
        Assert.Same(slots[1], leaving.m_FollowTransform);
    }

    /// <summary>A fresh Planta of the player's troop goes over to <paramref name="troop"/> the way a lost fight sends it.</summary>
    static EnemyMonster Convert(Fight f, EnemyTroop troop)
    {
        var planta = Farm.FarmScenes.Planta(new Vector3(0, 0, -2));
        // The Planta must join the player's troop first, so that the check below shows the switch
        // took it off that list.
        planta.InitFollowPlayer();
        planta.SwitchToEnemy(troop);
        Assert.DoesNotContain(planta, f.P.Formation.m_FollowerList!);
        return planta.GetComponent<EnemyMonster>()!;
    }

    [Fact]
    public void The_last_creature_going_over_hides_the_counter_switches_the_troop_off_next_frame_and_ends_the_defence()
    {
        using var f = new Fight(1, troops: (new Vector3(0, 0, 20), 1));
        var troop = f.Troop0;
        var formation = f.P.Formation;
        f.Charge(f.Creature(0), f.Plantas[0], Vector3.UnitZ);
        // Charge returns when the fight begins, and the creature goes over some frames later, so
        // the test waits for the count to drop.
        f.H.StepUntil(() => troop.Count == 0, 40);

        Assert.False(troop.IsAttack);
        Assert.False(troop.c_EnemyCount!.Object.Parent!.ActiveSelf);
        // The object is still active in the frame the count reaches 0 and goes off in the next
        // one.
        Assert.True(troop.Object.ActiveSelf);
        f.H.Step();
        Assert.False(troop.Object.ActiveSelf);
        Assert.Equal(formation.c_NeutralTroopPosition, formation.c_PlayerTroop!.LocalPosition);
        // The two followers are the Planta that fought and the creature it won over.
        Assert.Equal(2, formation.GetFollowCount());
    }

    [Fact]
    public void More_creatures_than_slots_places_one_per_slot_and_warns()
    {
        using var f = new Fight(0, troops: (new Vector3(0, 0, 40), 25));
        // The template has 20 slots, so 5 of the 25 requested creatures are not created and the
        // warning names the requested number.
        Assert.Equal(20, f.Troop0.Count);
        Assert.Contains(f.H.Engine.Trace.Events, e => e.Kind == "warning" && e.Text!.Contains("m_NumberEnemies 25"));
    }
}
