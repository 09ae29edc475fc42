using Plantas.Platform.Core;
using Plantas.Platform.Rendering;
using Plantas.Platform.UI;
using Plantas.Runner;
using Plantas.Shell;
using Plantas.Tests.Shell;

namespace Plantas.Tests.Runner;

/// <summary>Counts its plays, so a test sees an effect started once and only once.</summary>
public sealed class CountingEffect : ParticleEffect
{
    public int Plays;

    public override void Play()
    {
        Plays++;
        base.Play();
    }
}

/// <summary>The runner's standing: the fill bar over the HUD score, its colour bands and the four status levels with their clothes and labels.</summary>
public class StatusTests
{
    /// <summary>
    /// A runner on a level behind the shell: <see cref="FillBar"/> and <see cref="StatusManager"/> on
    /// one object, a bar image, one clothes object and one label per status (only Level 1's shown,
    /// as a level authors it) and the three effects.
    /// </summary>
    sealed class Standing : IDisposable
    {
        public readonly ShellGame G = new();
        public FillBar Bar = null!;
        public StatusManager Status = null!;
        public Image Fill = null!;
        public readonly SceneObject[] Clothes = new SceneObject[4];
        public readonly SceneObject[] Labels = new SceneObject[4];
        public CountingEffect Up = null!, Hit = null!, Fire = null!;

        public Standing()
        {
            G.ConfigureLevel = _ =>
            {
                var runner = new SceneObject("Runner");
                Bar = runner.AddComponent<FillBar>();
                Status = runner.AddComponent<StatusManager>();
                Fill = new SceneObject("Fill").AddComponent<Image>();
                Fill.Fill = FillMethod.Horizontal;
                Bar.c_FillBar = Fill;
                (Bar.c_red, Bar.c_orange, Bar.c_blue, Bar.c_green) = (Color.Red, Color.Hex("#FF9F43"), Color.Blue, Color.Green);
                for (int i = 0; i < 4; i++)
                {
                    Clothes[i] = new SceneObject("Clothes" + (i + 1));
                    Labels[i] = new SceneObject("Label" + (i + 1));
                    Clothes[i].SetActive(i == 0);
                    Labels[i].SetActive(i == 0);
                }
                Bar.c_StatusLabels = Labels;
                (Status.c_ClothesLevel1, Status.c_ClothesLevel2, Status.c_ClothesLevel3, Status.c_ClothesLevel4) =
                    ([Clothes[0]], [Clothes[1]], [Clothes[2]], [Clothes[3]]);
                Up = Effect(runner, "Up");
                Hit = Effect(runner, "Hit");
                Fire = Effect(runner, "Fire");
                (Status.c_ClothesParticles, Status.c_HitParticles, Status.c_FireParticles) = (Up, Hit, Fire);
            };
            G.BootToLevel();
            Bar.OnLoadLevel();
        }

        static CountingEffect Effect(SceneObject parent, string name)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent.Transform);
            return o.AddComponent<CountingEffect>();
        }

        public int Score => G.UI.Score;

        /// <summary>Puts the score at <paramref name="score"/> through the bar, as gates would.</summary>
        public void ScoreAt(int score)
        {
            Bar.UpdateScore(score - Score);
            Assert.Equal(score, Score);
        }

        public bool[] Shown(SceneObject[] objects) => objects.Select(o => o.ActiveSelf).ToArray();

        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void A_level_load_starts_at_nothing_red_and_Level1_and_changes_nothing_on_the_runner()
    {
        using var s = new Standing();
        s.G.UI.UpdateScore(5000); // a score left from before: the load sets it back
        s.Bar.OnLoadLevel();
        Assert.Equal(0, s.Score);
        Assert.Equal(0, s.Fill.FillAmount);
        Assert.Equal(Color.Red, s.Fill.Color);
        Assert.Equal(Status.Level1, s.Status.m_CurrentStatus);
        Assert.Equal(0, s.Up.Plays + s.Hit.Plays + s.Fire.Plays);
        Assert.Equal(new[] { true, false, false, false }, s.Shown(s.Clothes));
        Assert.Equal(new[] { true, false, false, false }, s.Shown(s.Labels));
        Assert.Equal("0", s.G.Hud<TextLabel>("Score/ScoreText").Text);
    }

    [Theory]
    // score, fill, colour band, status: each band begins exactly on its threshold
    [InlineData(299999, 299999 / 1500000f, "red", Status.Level1)]
    [InlineData(300000, 0.2f, "orange", Status.Level2)]
    [InlineData(750000, 0.5f, "blue", Status.Level3)]
    [InlineData(1200000, 0.8f, "green", Status.Level4)]
    [InlineData(1500000, 1f, "green", Status.Level4)]
    [InlineData(2600000, 1f, "green", Status.Level4)] // past the maximum: a full bar, the score kept
    public void The_score_fills_the_bar_colours_it_in_bands_and_picks_the_status(int score, float fill, string band, Status status)
    {
        using var s = new Standing();
        s.ScoreAt(score);
        Assert.Equal(fill, s.Fill.FillAmount, 6);
        Assert.Equal(fill, s.Bar.GetFillAmount(), 6);
        var colours = new Dictionary<string, Color> { ["red"] = s.Bar.c_red, ["orange"] = s.Bar.c_orange, ["blue"] = s.Bar.c_blue, ["green"] = s.Bar.c_green };
        Assert.Equal(colours[band], s.Fill.Color);
        Assert.Equal(status, s.Status.m_CurrentStatus);
        Assert.True(s.Clothes[(int)status].ActiveSelf);
        Assert.True(s.Labels[(int)status].ActiveSelf);
        Assert.Equal(1, s.Shown(s.Labels).Count(b => b));
    }

    [Theory]
    // score before, amount, score after: losses shrink below a tenth of the bar and grow above half of it
    [InlineData(900000, -100, 899867)]   // fill 0.6: × 1.33, truncated toward zero
    [InlineData(100000, -100, 99990)]    // fill 0.067: a tenth
    [InlineData(450000, -100, 449900)]   // fill 0.3: as it is
    [InlineData(150000, -100, 149900)]   // fill exactly 0.1: as it is
    [InlineData(750000, -100, 749900)]   // fill exactly 0.5: as it is
    [InlineData(900000, 100, 900100)]    // gains are never scaled
    [InlineData(100000, 0.9f, 100000)]   // truncation toward zero: nothing
    [InlineData(100000, -0.9f, 100000)]
    [InlineData(450000, -9, 449991)]
    [InlineData(200000, -7000000, 0)]    // a loss past the score leaves nothing
    public void A_change_of_the_score_is_scaled_by_the_fill_before_it(int before, float amount, int after)
    {
        using var s = new Standing();
        s.ScoreAt(before);
        s.Bar.UpdateScore(amount);
        Assert.Equal(after, s.Score);
        Assert.Equal(after / 1500000f, s.Fill.FillAmount, 6);
    }

    [Fact]
    public void A_fall_from_Level3_to_Level1_plays_fire_once_and_touches_only_those_two_levels()
    {
        using var s = new Standing();
        s.ScoreAt(800000); // Level 3
        Assert.Equal(Status.Level3, s.Status.m_CurrentStatus);
        Assert.Equal(1, s.Up.Plays);
        // Show the skipped levels' clothes and labels: a fall that touched them would hide them.
        s.Clothes[1].SetActive(true);
        s.Labels[3].SetActive(true);

        s.Bar.UpdateScore(-700000); // × 1.33 at a fill above half: down to 0

        Assert.Equal((0, Status.Level1), (s.Score, s.Status.m_CurrentStatus));
        Assert.Equal((1, 1, 0), (s.Fire.Plays, s.Up.Plays, s.Hit.Plays));
        Assert.Equal(new[] { true, true, false, false }, s.Shown(s.Clothes));
        Assert.Equal(new[] { true, false, false, true }, s.Shown(s.Labels));
    }

    [Fact]
    public void A_change_within_a_band_shows_hides_and_plays_nothing_and_a_rise_skips_levels()
    {
        using var s = new Standing();
        s.ScoreAt(100000);
        s.ScoreAt(250000);
        Assert.Equal(0, s.Up.Plays + s.Fire.Plays);
        Assert.Equal(new[] { true, false, false, false }, s.Shown(s.Clothes));

        s.ScoreAt(1300000); // Level 1 straight to Level 4
        Assert.Equal(1, s.Up.Plays);
        Assert.Equal(new[] { false, false, false, true }, s.Shown(s.Clothes));
        Assert.Equal(new[] { false, false, false, true }, s.Shown(s.Labels));
    }

    [Fact]
    public void Setting_the_clothes_up_shows_the_current_levels_and_the_effects_play_on_request()
    {
        using var s = new Standing();
        s.Clothes[0].SetActive(false);
        s.Labels[0].SetActive(false);
        s.Status.SetupClothes();
        Assert.True(s.Clothes[0].ActiveSelf && s.Labels[0].ActiveSelf);

        s.Status.PlayMoneyParticles();
        s.Status.PlayHitParticles();
        Assert.Equal((1, 1, 0), (s.Up.Plays, s.Hit.Plays, s.Fire.Plays));
    }
}
