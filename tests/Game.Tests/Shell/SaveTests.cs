/*
 * Starts games with a chosen stored score or none, and checks both what Save reports and what is
 * on disk, since the two can differ until a flush.
 */
using Plantas.Shell;

namespace Plantas.Tests.Shell;

/// <summary>The high score kept by <see cref="Save"/>.</summary>
public class SaveTests
{
    [Theory]
    [InlineData(null, 7, 7)]
    [InlineData(5, 7, 7)]
    [InlineData(7, 7, 7)]
    [InlineData(9, 7, 9)]
    public void The_high_score_keeps_the_higher_value_and_a_tie_keeps_the_stored_one(int? stored, int score, int kept)
    {
        using var g = new ShellGame(s => { if (stored != null) s.Set("highScoreKey", stored.Value); });
        g.BootToLevel();
        g.Save.SaveHighScore(score);
        Assert.Equal(kept, g.Save.GetHighScore());
        Assert.Equal(kept, g.Save.m_HighScore);
        // A first high score is flushed at once; a raised one reaches disk with the next flush.
        Assert.Equal(stored ?? kept, g.StoredOnDisk().Get("highScoreKey"));
        // With 5 stored and a score of 7, the disk holds 5 before this call and 7 after it.
        g.Save.SaveFile();
        Assert.Equal(kept, g.StoredOnDisk().Get("highScoreKey"));
    }

    [Fact]
    public void No_high_score_reads_as_0()
    {
        using var g = new ShellGame();
        g.BootToLevel();
        Assert.Equal(0, g.Save.GetHighScore());
    }

    [Fact]
    public void Setting_the_level_stores_it_without_loading()
    {
        using var g = new ShellGame();
        g.BootToLevel();
        g.Save.SetLevel(8);
        // Five frames give a load time to start, so the unchanged scene shows none was asked for.
        // The level is on disk without a SaveFile call.
        g.Step(5);
        Assert.Equal("Scene1", g.ActiveScene);
        Assert.Equal(8, g.Save.LevelNum);
        Assert.Equal(8, g.StoredOnDisk().Get("levelKey"));
    }
}
