/*
 * Checks the level rules of a single Planta: the level below its own, and the switch of model,
 * animator and transform when a level is set. The Planta is created inside the load callback, so m
 * holds null until Load has run it.
 */
using Plantas.Tests.Farm;
using Plantas.Troop;

namespace Plantas.Tests.Troop;

public class MonsterTests
{
    /// <summary>
    /// Level3 gives level2 and level2 gives level1, while level1 has nothing below it and returns
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(MonsterLevel.level1, MonsterLevel.level1)]
    [InlineData(MonsterLevel.level2, MonsterLevel.level1)]
    [InlineData(MonsterLevel.level3, MonsterLevel.level2)]
    public void Devolving_lowers_one_level_but_not_below_the_first(MonsterLevel level, MonsterLevel expected)
    {
        using var h = new GameHarness();
        Monster m = null!;
        h.Load(_ => m = FarmScenes.Planta(System.Numerics.Vector3.Zero));
        m.m_Level = level;
        Assert.Equal(expected, m.GetDevolveLevel());
    }

    [Fact]
    public void SetPlantaToLevel_shows_only_that_model_and_takes_its_animator()
    {
        using var h = new GameHarness();
        Monster m = null!;
        h.Load(_ => m = FarmScenes.Planta(System.Numerics.Vector3.Zero));
        h.Step();
        m.SetPlantaToLevel(MonsterLevel.level3);
        Assert.False(m.c_Level1!.ActiveSelf);
        Assert.False(m.c_Level2!.ActiveSelf);
        Assert.True(m.c_Level3!.ActiveSelf);
        // Animator and current transform must both come from the shown model; a leftover from
        // another level would drive a hidden one.
        Assert.Same(m.c_Level3.GetComponent<Plantas.Platform.Rendering.Animator>(), m.m_Animator);
        Assert.Same(m.c_Level3.Transform, m.m_CurrentTransform);
        Assert.True(m.IsHighestLevel());
    }
}
