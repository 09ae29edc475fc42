/*
 * Drives one field and one farmer through real engine frames and checks that the squares, the
 * field's trigger and the tool in hand change together. Each test builds its own Farm, then either
 * moves the farmer in and out of the volume or calls Grow on the squares directly, and reads the
 * result from the trigger, the squares and the log. When the last square has taken the current
 * tool, the field waits half a second before it moves to the next action, so tests step a little
 * less or a little more than that to land on either side.
 */
using System.Numerics;
using Plantas.Field;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Shell;
using Plantas.Tests.Farm;

namespace Plantas.Tests.Field;

/// <summary>The field cycle through the real loop: tools, the delayed advance, entering and leaving.</summary>
public class FieldCycleTests
{
    sealed class Farm : IDisposable
    {
        public readonly GameHarness H = new();
        /// <summary>
        /// The scene builder in the constructor fills these four during Load, so they are set
        /// before the constructor goes on and before a test reads them.
        /// </summary>
        public FarmPlayer Player = null!;
        public FarmField Field = null!;
        public ObjectPool Pool = null!;
        public Utility Utility = null!;

        static readonly Vector3 Outside = new(-10, 1, -10);
        // Inside the volume, with the grow point (1 below, 1 ahead) over the middle of the field.
        static readonly Vector3 Inside = new(1, 1, 0);

        /// <summary>A 2 × 2 field at the origin and the farmer standing outside its volume.</summary>
        public Farm(int slots = 10, int cols = 2, int rows = 2, int budPoints = 4, int harvests = 0)
        {
            H.Load(_ =>
            {
                (Pool, Utility) = FarmScenes.Shell(60);
                FarmScenes.Floor(new Vector3(0, 0, 0), new Vector3(40, 6, 40));
                Field = FarmScenes.Field(new Vector3(0, 0, 0), cols, rows, budPoints: budPoints, harvests: harvests);
                // The grow point sits 1 below and 1 ahead of the body.
                Player = FarmScenes.Player(Outside, slots);
            });
            // The pool exists only once Load has run its builder, so this call cannot come
            // earlier. The frame after it lets the new scene run once before a test acts on it.
            Pool.OnLoadLevel();
            H.Step();
        }

        /// <summary>The farmer steps into the volume: the physics step reports the entry, and the frame's field work follows.</summary>
        public void Enter() => Teleport(Inside);
        public void Leave() => Teleport(Outside);

        /// <summary>
        /// Two frames last 33.3 ms, longer than one 20 ms physics step, so the entry or exit has
        /// been reported by the time this returns. The velocity is cleared so that motion from
        /// before the jump does not carry the farmer off the spot.
        /// </summary>
        void Teleport(Vector3 at)
        {
            Player.Body.Transform.Position = at;
            Player.Body.Velocity = Vector3.Zero;
            H.Step(2);   // a 60 Hz frame does not always hold a 50 Hz physics step
        }
        public FieldAction Tool => Player.State.m_StateAction;

        /// <summary>Standing in the field: one whole cycle of seed, water and cut, and the wait after it.</summary>
        public void Cycle()
        {
            // Each round is one frame for the tool to work plus 33 frames (0.55 s) to outlast the
            // half-second wait, so a cycle takes 102 frames.
            for (int step = 0; step < 3; step++)
            {
                H.Step();
                H.StepSeconds(0.55f);
            }
        }

        public SceneObject Sign => Field.Trigger.c_Sign!;
        public string SignText => Field.Trigger.c_SignText!.Text;
        /// <summary>
        /// True only when no square differs, so a single square out of the tool's reach fails the
        /// check.
        /// </summary>
        public bool All(GrowState s) => Field.Squares.All(q => q.m_GrowState == s);

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// Only three pairs change a square: seed on none, water on leaves and harvest on bud. One
    /// square of four is worked, so the field's own advance is not started and cannot disturb the
    /// result.
    /// </summary>
    [Theory]
    [InlineData(GrowState.none, FieldAction.seed, GrowState.leaves)]
    [InlineData(GrowState.none, FieldAction.water, GrowState.none)]
    [InlineData(GrowState.none, FieldAction.harvest, GrowState.none)]
    [InlineData(GrowState.none, FieldAction.normal, GrowState.none)]
    [InlineData(GrowState.leaves, FieldAction.seed, GrowState.leaves)]
    [InlineData(GrowState.leaves, FieldAction.water, GrowState.bud)]
    [InlineData(GrowState.leaves, FieldAction.harvest, GrowState.leaves)]
    [InlineData(GrowState.bud, FieldAction.seed, GrowState.bud)]
    [InlineData(GrowState.bud, FieldAction.water, GrowState.bud)]
    [InlineData(GrowState.bud, FieldAction.harvest, GrowState.none)]
    [InlineData(GrowState.bud, FieldAction.normal, GrowState.bud)]
    public void Each_tool_works_only_on_its_state(GrowState start, FieldAction tool, GrowState expected)
    {
        using var f = new Farm();
        var square = f.Field.Squares[0];
        // Writing the state directly skips the sowing and watering that lead to it, which is why
        // the rows starting in bud still expect dry soil.
        square.m_GrowState = start;
        square.Grow(tool);
        Assert.Equal(expected, square.m_GrowState);
        bool watered = start == GrowState.leaves && tool == FieldAction.water;
        Assert.Equal(watered ? "soil-wet" : "soil-dry", square.c_MeshRenderer!.SharedMaterial!.Name);
    }

    [Fact]
    public void A_whole_cycle_advances_half_a_second_after_the_last_square_with_its_log_lines()
    {
        using var f = new Farm();
        f.Enter();                       // the seed basket, and the grow point reaches all four squares
        Assert.Equal(FieldAction.seed, f.Tool);
        Assert.True(f.Field.Trigger.m_PlayerInField);
        Assert.Contains("Field", f.H.LogLines());
        Assert.True(f.All(GrowState.leaves));
        // This runs 26 frames, about 0.433 s, so the wait is still on. The 6 frames stepped next
        // bring it to about 0.533 s, past the half second.
        f.H.StepSeconds(0.43f);
        Assert.Equal(FieldAction.seed, f.Field.Trigger.m_FieldAction);
        f.H.StepSeconds(0.1f);
        Assert.Equal(FieldAction.water, f.Field.Trigger.m_FieldAction);
        Assert.Equal(FieldAction.water, f.Tool);
        Assert.True(f.Player.State.c_WateringCan!.ActiveSelf);

        f.H.Step();                      // watering
        Assert.True(f.All(GrowState.bud));
        Assert.All(f.Field.Squares, q => Assert.Equal("soil-wet", q.c_MeshRenderer!.SharedMaterial!.Name));
        f.H.StepSeconds(0.55f);
        Assert.Equal(FieldAction.harvest, f.Tool);

        // Counted before the cut, because the troop must grow by exactly this number. Four squares
        // can draw up to 12 buds for ten slots, so the equality also needs the seeded draw to stay
        // within ten.
        int buds = f.Field.Squares.Sum(q => q.m_GrowBud!.m_BudsToGrow.Count);
        var before = f.H.LogLines().Count;
        f.H.Step();                      // cutting
        Assert.True(f.All(GrowState.none));
        Assert.Equal(buds, f.Player.Formation.GetFollowCount());
        // Cutting leaves the soil wet. It dries only with the advance back to seed, which the
        // check at the end of the test confirms.
        Assert.All(f.Field.Squares, q => Assert.Equal("soil-wet", q.c_MeshRenderer!.SharedMaterial!.Name));
        f.H.StepSeconds(0.55f);

        // Only lines written since the cut are compared, and the sideSpeed lines are left out
        // because they are not part of the cycle. The rest must match exactly in text and order:
        // action cleared, soil reset, then seed handed out.
        var lines = f.H.LogLines().Skip(before).Where(l => !l.StartsWith("sideSpeed")).ToList();
        Assert.Equal(new[] { "New Field Action: normal", "Reset field wetness ", "Set Next Player State action to seed **********" }, lines);
        Assert.Equal(FieldAction.seed, f.Tool);
        Assert.All(f.Field.Squares, q => Assert.Equal("soil-dry", q.c_MeshRenderer!.SharedMaterial!.Name));
    }

    /// <summary>
    /// The farmer stays outside and the squares are sown by direct calls, so the wait is shown to
    /// depend on the squares alone and not on anyone standing in the field.
    /// </summary>
    [Fact]
    public void Sowing_the_last_of_four_squares_starts_the_wait_at_once()
    {
        using var f = new Farm();
        for (int i = 0; i < 3; i++) f.Field.Squares[i].Grow(FieldAction.seed);
        // A full second is twice the wait, so an advance started by only three sown squares would
        // have shown by now.
        f.H.StepSeconds(1);
        Assert.Equal(FieldAction.seed, f.Field.Trigger.m_FieldAction);
        Assert.Null(f.Field.Manager.c_DelayFieldActionCo);

        f.Field.Squares[3].Grow(FieldAction.seed);
        // The handle is non-null exactly while an advance is pending here: set within the last
        // Grow call, and null again once the advance has run.
        Assert.NotNull(f.Field.Manager.c_DelayFieldActionCo);
        // Rounds up to 31 frames, about 0.517 s, just past the wait.
        f.H.StepSeconds(0.51f);
        Assert.Equal(FieldAction.water, f.Field.Trigger.m_FieldAction);
        Assert.Null(f.Field.Manager.c_DelayFieldActionCo);
        Assert.Equal(new[] { "New Field Action: water", "Set Next Player State action to water **********" }, f.H.LogLines().TakeLast(2));
    }

    /// <summary>
    /// The pending advance belongs to the field, so it goes on without the farmer. The field
    /// reaches water while his hand stays empty, and the tool for the current action is handed over
    /// at the next entry.
    /// </summary>
    [Fact]
    public void Leaving_during_the_wait_still_advances_and_entering_again_hands_the_new_tool()
    {
        using var f = new Farm();
        f.Enter();
        Assert.True(f.All(GrowState.leaves));
        f.Leave();
        Assert.Equal(FieldAction.normal, f.Tool);
        Assert.False(f.Field.Trigger.m_PlayerInField);

        f.H.StepSeconds(0.55f);
        Assert.Equal(FieldAction.water, f.Field.Trigger.m_FieldAction);
        Assert.Equal(FieldAction.normal, f.Tool);

        f.Enter();
        Assert.Equal(FieldAction.water, f.Tool);
    }

    [Fact]
    public void Entering_with_a_full_troop_hands_no_tool_and_later_advances_hand_none_either()
    {
        using var f = new Farm(slots: 1);
        // One follower fills the only slot, so the troop is full before the farmer enters.
        f.Player.Formation.AddFollower(FarmScenes.Planta(new Vector3(5, 0, 5)));
        // The basket is put in his hand first, so finding the normal tool after entry proves that
        // entering took it away.
        f.Player.State.SetPlayerState(FieldAction.seed);

        f.Enter();
        Assert.Equal(FieldAction.normal, f.Tool);
        Assert.False(f.Field.Trigger.m_PlayerInField);

        // Without a tool the farmer cannot sow, so the squares are sown directly to bring on the
        // advance.
        foreach (var q in f.Field.Squares) q.Grow(FieldAction.seed);
        f.H.StepSeconds(0.55f);
        Assert.Equal(FieldAction.water, f.Field.Trigger.m_FieldAction);
        Assert.Equal(FieldAction.normal, f.Tool);
    }

    [Fact]
    public void ExitField_drops_the_pending_advance_and_advances_at_once_without_a_tool()
    {
        using var f = new Farm();
        f.Enter();
        Assert.True(f.All(GrowState.leaves));
        f.Field.Manager.ExitField();
        Assert.Equal(FieldAction.water, f.Field.Trigger.m_FieldAction);
        // ExitField moves the field on to water but leaves the hand alone, so the farmer still
        // holds the seed basket.
        Assert.Equal(FieldAction.seed, f.Tool);
        // Had the old wait survived, it would fire within this second and push the field a second
        // step, past water.
        f.H.StepSeconds(1);
        Assert.Equal(FieldAction.water, f.Field.Trigger.m_FieldAction);
        f.Field.Manager.ExitField();   // nothing pending any more
        Assert.Equal(FieldAction.water, f.Field.Trigger.m_FieldAction);
    }

    [Theory]
    [InlineData(GrowState.none, GrowState.none)]
    [InlineData(GrowState.leaves, GrowState.leaves)]
    [InlineData(GrowState.bud, GrowState.none)]
    public void A_bud_trigger_cuts_only_a_square_in_bud_and_is_spent_either_way(GrowState state, GrowState after)
    {
        using var f = new Farm();
        var square = f.Field.Squares[0];
        // The state is reached through Grow and not by assignment, so a square in bud has really
        // been through sowing and watering before the cut.
        if (state != GrowState.none) square.Grow(FieldAction.seed);
        if (state == GrowState.bud) square.Grow(FieldAction.water);
        var triggerObject = FarmScenes.Child(square.Object, "BudTrigger", Vector3.Zero);
        var trigger = triggerObject.AddComponent<BudTrigger>();
        trigger.c_FieldGrow = square;

        // Called directly with no collider, so the outcome rests on the square's state alone. The
        // object is switched off even when nothing was cut.
        trigger.OnTriggerEnter(null!);
        Assert.Equal(after, square.m_GrowState);
        Assert.False(triggerObject.ActiveSelf);
        Assert.Equal(state == GrowState.bud ? 0 : 1, Time.Scale);   // a cut plays the hit pause
    }

    [Fact]
    public void A_field_harvested_as_often_as_it_may_lies_fallow_says_so_and_hands_no_tool_again()
    {
        // With one bud point a square yields at most one Planta, so two harvests of four squares
        // give at most 8 for 20 slots. The tool is therefore lost to the spent field and not to a
        // full troop.
        using var f = new Farm(slots: 20, budPoints: 1, harvests: 2);
        Assert.True(f.Sign.ActiveInHierarchy);
        Assert.Equal("2 harvests", f.SignText);
        f.Enter();
        f.Cycle();
        Assert.Equal("1 harvest", f.SignText);
        Assert.Equal(FieldAction.seed, f.Tool);
        int first = f.Player.Formation.GetFollowCount();

        f.Cycle();
        Assert.True(f.Field.Trigger.Spent);
        Assert.Equal("Harvested", f.SignText);
        Assert.Contains("Field spent: no harvest left", f.H.LogLines());
        Assert.Equal(FieldAction.normal, f.Tool);
        Assert.All(f.Field.Squares, q => Assert.Equal("soil-fallow", q.c_MeshRenderer!.SharedMaterial!.Name));
        int troop = f.Player.Formation.GetFollowCount();
        // Shows that the last allowed harvest still pays out before the field falls fallow.
        Assert.True(troop > first);

        // Out and in again, and a long wait: still nothing in hand, nothing sown, nothing gained.
        f.Leave();
        f.Enter();
        f.H.StepSeconds(3);
        Assert.Equal(FieldAction.normal, f.Tool);
        Assert.True(f.All(GrowState.none));
        Assert.Equal(FieldAction.normal, f.Field.Trigger.m_FieldAction);
        Assert.Equal(troop, f.Player.Formation.GetFollowCount());
        Assert.Equal(0, f.Field.Trigger.HarvestsLeft);
    }

    [Fact]
    public void A_field_without_a_limit_cycles_on_with_no_sign()
    {
        // Three cycles of at most four Plantas stay under the 20 slots, so a full troop cannot
        // stop the cycling.
        using var f = new Farm(slots: 20, budPoints: 1);
        Assert.False(f.Sign.ActiveInHierarchy);
        f.Enter();
        for (int cycle = 0; cycle < 3; cycle++)
        {
            f.Cycle();
            Assert.Equal(FieldAction.seed, f.Tool);
            Assert.All(f.Field.Squares, q => Assert.Equal("soil-dry", q.c_MeshRenderer!.SharedMaterial!.Name));
        }
        Assert.False(f.Field.Trigger.Spent);
        // Without a limit the count left reads -1, which keeps it apart from the 0 of a spent
        // field. Harvests done are still counted.
        Assert.Equal(-1, f.Field.Trigger.HarvestsLeft);
        Assert.Equal(3, f.Field.Trigger.m_HarvestsDone);
        Assert.False(f.Sign.ActiveInHierarchy);
    }

    /// <summary>
    /// Covers a number below the range, a fraction, and a field that content may not set. The bad
    /// value sits on the fourth line of the JSON text, so adding or removing a line above it
    /// changes the position the error must report.
    /// </summary>
    [Theory]
    [InlineData("\"c_Harvests\": -1", "GrowTrigger.c_Harvests: -1 is outside 0 to 99")]
    [InlineData("\"c_Harvests\": 1.5", "GrowTrigger.c_Harvests")]
    [InlineData("\"m_HarvestsDone\": 1", "GrowTrigger.m_HarvestsDone is read-only")]
    public void A_bad_harvest_limit_is_refused_at_its_line(string value, string message)
    {
        using var h = new GameHarness();
        // The doubled braces insert the row's value, while single braces are plain JSON because
        // the string starts with two dollar signs.
        var error = Record.Exception(() => h.Load(_ => GameContent.Place($$"""
            {
              "template": "@templates/Field", "name": "Field",
              "overrides": {
                "GrowTrigger": { "GrowTrigger": { {{value}} } },
              },
            }
            """)));
        Assert.NotNull(error);
        Assert.Matches(@"\.json:4: ", error.Message);
        Assert.Contains(message, error.Message);
    }
}
