using System.Numerics;
using Plantas.Platform.Audio;
using Plantas.Platform.Core;
using Plantas.Platform.Physics2D;
using Plantas.Shell;
using Plantas.Shooter;
using Plantas.Tests.Farm;

namespace Plantas.Tests.Shooter;

/// <summary>Pearls and the x2 bars: each pearl doubled once per bar, the copy marked with that bar, the copying heard.</summary>
public class MultiplierTests
{
    [Fact]
    public void A_pearl_records_each_multiplier_once()
    {
        using var h = new GameHarness();
        Boba boba = null!;
        SceneObject bar = null!;
        h.Load(_ =>
        {
            boba = CupPieces.Pearl(Vector3.Zero).GetComponent<Boba>()!;
            bar = new SceneObject("Bar");
        });
        Assert.True(boba.IsValidMultiplier(bar));
        boba.AddMultiplier(bar);
        boba.AddMultiplier(bar);
        Assert.False(boba.IsValidMultiplier(bar));
        Assert.Single(boba.m_Multipliers);
    }

    [Fact]
    public void Pearls_falling_through_two_bars_are_doubled_once_at_each_with_a_sound_at_each()
    {
        using var h = new GameHarness();
        var sink = new RecordingAudioSink(() => h.Engine.Time.FrameCount);
        h.Engine.Audio.UseSink(sink);
        ObjectPool pool = null!;
        MultiplierBar upper = null!, lower = null!;
        h.Load(_ =>
        {
            pool = CupPieces.PearlPool(20);
            upper = CupPieces.Zone<MultiplierBar>(new Vector3(0, 4, 0), new Vector2(6, 0.4f), name: "Upper");
            lower = CupPieces.Zone<MultiplierBar>(new Vector3(0, 0, 0), new Vector2(6, 0.4f), name: "Lower");
            CupPieces.Pearl(new Vector3(-1, 7, 0), falls: true);
            CupPieces.Pearl(new Vector3(1, 7, 0), falls: true);
        });
        pool.OnLoadLevel();
        h.StepSeconds(2.5f);
        Assert.Equal(2, upper.Copies);
        Assert.Equal(4, lower.Copies);
        // The pearls cross each bar side by side: the copies made in one frame sound once, once per bar.
        Assert.Equal(2, sink.Names().Count(n => n == nameof(Sound.MultiplyCopy)));
        var pearls = h.Engine.World.Objects.Where(o => o.Tag == Tags.Boba && o.ActiveInHierarchy && !o.IsTemplate).ToList();
        Assert.Equal(8, pearls.Count);
        Assert.All(pearls, p => Assert.True(p.Transform.Position.Y < -1, "every pearl fell on past the bars"));
        // The two first pearls and their upper copies crossed both bars, the lower copies were born at
        // the lower one: each records the bars it met, each once.
        Assert.All(pearls, p => Assert.Equal(p.GetComponent<Boba>()!.m_Multipliers.Count, p.GetComponent<Boba>()!.m_Multipliers.Distinct().Count()));
        Assert.Equal(4, pearls.Count(p => p.GetComponent<Boba>()!.m_Multipliers.Count == 2));
        Assert.Equal(4, pearls.Count(p => p.GetComponent<Boba>()!.m_Multipliers.SequenceEqual(new[] { lower.Object })));
    }
}
