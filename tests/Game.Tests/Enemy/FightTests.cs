using System.Numerics;
using Plantas.Enemy;
using Plantas.Platform.Physics;
using Plantas.Shell;
using Plantas.Troop;

namespace Plantas.Tests.Enemy;

/// <summary>Fights between an enemy creature and a Planta: sizes compared at the contact, the loser going over half a second later.</summary>
public class FightTests
{
    /// <summary>A troop far enough away that only the creature put beside a Planta touches anything.</summary>
    static Fight Setup(int plantas, int enemies, int slots = 10) =>
        new(plantas, slots, troops: (new Vector3(0, 0, 20), enemies));

    [Fact]
    public void Three_against_three_the_creature_turns_blue_and_half_a_second_later_the_counts_are_four_and_two()
    {
        using var f = Setup(3, 3);
        Assert.True(f.Troop0.IsAttack);
        var creature = f.Creature(0);
        var planta = f.Plantas[0];
        f.Charge(creature, planta, Vector3.UnitZ);

        Assert.True(creature.m_DeathLock);
        Assert.Equal("enemy-lost", Fight.Look(creature));
        Assert.Single(f.Pool.poolDictionary[PoolTags.CollideBlue], o => o.ActiveSelf);
        Assert.True(creature.c_Splat!.c_BlueSplat!.ActiveSelf);
        f.H.StepSeconds(0.45f);
        Assert.Equal((3, 3), (f.P.Formation.GetFollowCount(), f.Troop0.Count));
        f.H.StepSeconds(0.05f);
        Assert.Equal((4, 2), (f.P.Formation.GetFollowCount(), f.Troop0.Count));

        // The creature is a Planta of the troop now, with the Planta look and a Planta's body.
        var monster = creature.GetComponent<Monster>()!;
        Fight.AssertSide(creature, enemy: false);
        Assert.Same(f.P.Formation.c_FollowSlot[3], monster.m_FollowSlot);
        Assert.Equal("planta-1", Fight.Look(creature));
        Assert.True(creature.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal("2", f.Troop0.c_EnemyCount!.Text);
        Assert.Equal(new[] { "FightBlue", "Conversion" }, f.Sounds.Names().Where(n => n is "FightBlue" or "FightRed" or "Conversion"));
    }

    [Fact]
    public void Two_against_three_the_creature_turns_red_and_the_Planta_it_touched_becomes_an_enemy_that_stays_kinematic()
    {
        using var f = Setup(2, 3);
        var creature = f.Creature(0);
        var planta = f.Plantas[0];
        f.Charge(creature, planta, Vector3.UnitZ);

        Assert.False(creature.m_DeathLock);
        Assert.Equal("enemy-won", Fight.Look(creature));
        Assert.True(creature.c_Splat!.c_RedSplat!.ActiveSelf);
        f.H.StepSeconds(0.5f);
        Assert.Equal((1, 4), (f.P.Formation.GetFollowCount(), f.Troop0.Count));

        // Its slot is given back: the Planta behind it moves up into it.
        var slots = f.P.Formation.c_FollowSlot;
        Assert.Same(slots[0], f.Plantas[1].m_FollowSlot);
        Assert.Same(f.Plantas[1], slots[0].m_Monster);
        Assert.Null(planta.m_FollowTransform);

        var turned = planta.GetComponent<EnemyMonster>()!;
        Fight.AssertSide(planta, enemy: true);
        Assert.Same(f.Troop0, turned.c_EnemyTroop);
        Assert.Same(f.Troop0.m_FollowerList![3], turned);
        Assert.Equal("enemy", Fight.Look(turned));
        Assert.Equal("4", f.Troop0.c_EnemyCount!.Text);
        Assert.Equal(new[] { "FightRed", "Conversion" }, f.Sounds.Names().Where(n => n is "FightBlue" or "FightRed" or "Conversion"));

        // It went over while the attack ran: its body is made kinematic and stays so, it still
        // chases its slot, and a knockback does not move it.
        f.H.Step(2);
        var body = planta.GetComponent<RigidBody>()!;
        Assert.True(body.IsKinematic);
        float before = Vector3.Distance(planta.Transform.Position, turned.m_FollowTransform!.Position);
        body.AddExplosionForce(150, planta.Transform.Position + Vector3.UnitX * 0.3f, 0.5f);
        f.H.Step(10);
        Assert.True(body.IsKinematic);
        Assert.True(Vector3.Distance(planta.Transform.Position, turned.m_FollowTransform.Position) < before);
    }

    [Fact]
    public void A_creature_going_over_to_a_full_troop_is_a_Planta_outside_it()
    {
        using var f = Setup(3, 1, slots: 3);
        var creature = f.Creature(0);
        var planta = f.Plantas[0];
        f.Charge(creature, planta, Vector3.UnitZ);
        f.H.StepSeconds(0.5f);

        var monster = creature.GetComponent<Monster>()!;
        Fight.AssertSide(creature, enemy: false);
        Assert.DoesNotContain(monster, f.P.Formation.m_FollowerList!);
        Assert.Null(monster.m_FollowTransform);
        Assert.Equal(3, f.P.Formation.GetFollowCount());
    }

    [Fact]
    public void Two_creatures_that_beat_the_same_Planta_convert_it_once_into_one_troop()
    {
        using var f = new Fight(1, troops: new[] { (new Vector3(-6, 0, 20), 3), (new Vector3(6, 0, 20), 3) });
        var planta = f.Plantas[0];
        var a = f.Creature(0, troop: 0);
        var b = f.Creature(0, troop: 1);
        // Both stand in the Planta's way, one either side, and chase it: they touch it within a few steps of each other.
        a.Transform.Position = planta.Transform.Position + new Vector3(0.45f, 0, 0.9f);
        b.Transform.Position = planta.Transform.Position + new Vector3(-0.45f, 0, 0.9f);
        a.SetFollowPosition(planta.Transform);
        b.SetFollowPosition(planta.Transform);
        f.H.StepUntil(() => Fight.Look(a) == "enemy-won" && Fight.Look(b) == "enemy-won", 60);
        f.H.StepSeconds(0.6f);

        // The troop whose creature touched first has it; the later fight finds no Planta to convert.
        var turned = planta.GetComponent<EnemyMonster>()!;
        var owner = turned.c_EnemyTroop!;
        var other = owner == f.Troops[0] ? f.Troops[1] : f.Troops[0];
        Assert.Contains(turned, owner.m_FollowerList!);
        Assert.DoesNotContain(turned, other.m_FollowerList!);
        Assert.Equal((4, 3), (owner.Count, other.Count));
        Assert.Equal("3", other.c_EnemyCount!.Text);
    }
}
