/*
 * Plays the tutorial level headless and checks its drills, its test, its spoken lines and the way
 * to skip it. Start loads scene 0-0 and wraps host and tutorial in a Run, whose Join must come
 * before a drill because it plays out the intro and announces both players. Time moves only when
 * the host steps, so a test presses buttons, steps, then reads the tutorial's fields. Events,
 * preferences and spawner counts are static, so both classes shut the level down after each case.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Engine.Storage;
using Tidelight.Game.Characters;
using Tidelight.Game.Controls;
using Tidelight.Game.Devtools;
using Tidelight.Game.Events;
using Tidelight.Game.Level;
using Tidelight.Game.Spawning;
using Tidelight.Game.Story;
using Tidelight.Game.Tests.Content;

namespace Tidelight.Game.Tests.Story;

/// <summary>The tutorial level played headless, its steps driven through the real controllers and events.</summary>
public sealed class TutorialContextTests : IDisposable
{
    public void Dispose() => LevelSceneTests.ShutDown();

    private sealed class Run
    {
        public required HeadlessHost Host;
        public required TutorialContext Tutorial;
        public BoatController Boat => Tutorial.boat!;
        public LightHouseController Lighthouse => Tutorial.lighthouse!;
        public readonly List<string> Lines = [];

        private string keeper = "", rower = "";

        /// <summary>Steps frame by frame, noting each new line the keeper or the rower speaks.</summary>
        public void Seconds(float s)
        {
            // Rounds up to whole frames, at least one even for 0 s. The 1e-4 absorbs float error:
            // at 0.02 s a frame, 1.1 s gives 55 frames even if the division lands just above 55.
            int frames = Math.Max(1, (int)MathF.Ceiling(s / Host.FrameDelta - 1e-4f));
            for (int i = 0; i < frames; i++)
            {
                Host.Step();
                var boxes = Game.Hud.InGameDialogue.instance!;
                Note("keeper: ", boxes.lighthouseText!.Text, ref keeper);
                Note("rower: ", boxes.boatText!.Text, ref rower);
            }
        }

        private void Note(string who, string text, ref string last)
        {
            // Only a change is noted, so a line that stays up for many frames counts once. An
            // emptied box is remembered but not listed, so the same words spoken again after it
            // count again.
            if (text == last) return;
            last = text;
            if (text.Length > 0) Lines.Add(who + text.Replace('\n', ' '));
        }

        /// <summary>Lets the intro play out, joins both players and waits for the drills to begin.</summary>
        public void Join()
        {
            Seconds(Tutorial.introCutScene!.Duration + 0.1f);
            Lines.Clear();
            EventBus.TriggerEvent(this, new GameStateEvent.BoatJoinedEvent());
            EventBus.TriggerEvent(this, new GameStateEvent.LighthouseJoinedEvent());
            Seconds(1.1f);
            Assert.Equal(TutorialContext.Stage.Drills, Tutorial.stage);
        }

        /// <summary>
        /// Both buttons go down before the first frame, so a double hold has no single-button frame
        /// at its start. The last step runs a frame with the buttons released, which keeps
        /// consecutive holds apart.
        /// </summary>
        public void Hold(Controller c, bool left, bool right, float seconds)
        {
            if (left) c.LeftButtonDown();
            if (right) c.RightButtonDown();
            Seconds(seconds);
            if (left) c.LeftButtonUp();
            if (right) c.RightButtonUp();
            Host.Step();
        }

        /// <summary>
        /// Left, right, then both, 1.1 s each: a little over the 1 s at which the beam test expects
        /// the left step to be done.
        /// </summary>
        public void BoatDrill()
        {
            Hold(Boat, true, false, 1.1f);
            Seconds(1.1f);
            Hold(Boat, false, true, 1.1f);
            Seconds(1.1f);
            Hold(Boat, true, true, 1.1f);
        }

        public void LighthouseDrill()
        {
            Hold(Lighthouse, true, false, 1.6f);
            Seconds(1.1f);
            Hold(Lighthouse, false, true, 1.6f);
            Seconds(1.1f);
            Hold(Lighthouse, true, true, 2.1f);
        }
    }

    private static Run Start(string? language = null)
    {
        var host = LevelSceneTests.Host();
        // Stored before the scene loads, so the tutorial can find the choice from its first frame;
        // null stores nothing and leaves the language unchosen.
        if (language is not null) Prefs.SetString(SaveLoadContext.LanguageKey, language);
        host.World.Scenes.Load("0-0");
        host.Step();
        var run = new Run { Host = host, Tutorial = Find.First<TutorialContext>()! };
        return run;
    }

    public static TheoryData<string?, string, string> Languages => new()
    {
        // An absent choice is English, as everywhere else in the game; only "Danish" picks Danish.
        { null, "Tap and hold", "keeper: Demons are coming" },
        { "English", "Tap and hold", "keeper: Demons are coming" },
        { "Danish", "Tryk og hold nede", "keeper: Dæmonerne kommer" },
        { "Klingon", "Tap and hold", "keeper: Demons are coming" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_instructions_and_lines_come_in_the_chosen_language(string? language, string instruction, string line)
    {
        var run = Start(language);
        run.Join();
        Assert.Equal(instruction, run.Tutorial.boatTutText!.Text);
        Assert.Equal(instruction, run.Tutorial.lighthouseTutText!.Text);
        // Drops what was said while joining, so that Single below fails if the drills bring no
        // line or more than one.
        run.Lines.Clear();
        run.BoatDrill();
        run.LighthouseDrill();
        run.Host.Step();
        Assert.StartsWith(line, run.Lines.Single(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_beam_on_the_boat_holds_its_first_step_and_two_short_holds_finish_it()
    {
        var run = Start();
        run.Join();
        // The keeper turns the beam onto the boat.
        var pivot = run.Lighthouse.lightBeamController!.Transform;
        // Aims at the boat's place but at the pivot's own height, so the beam turns sideways
        // without tilting.
        pivot.LookAt(run.Boat.Transform.Position with { Y = pivot.Position.Y });
        run.Host.Step(2);
        Assert.True(run.Boat.isBeingHitByLight);
        run.Hold(run.Boat, true, false, 2f);
        // Two seconds of holding under the beam count for nothing.
        Assert.Equal(0f, run.Tutorial.boatLeftPressed);
        // Mirrors the boat through the pivot to turn the beam away: with the pivot at (0, 5, 0)
        // and the boat at (3, 0, 4), the target is (-3, 5, -4).
        pivot.LookAt(pivot.Position - (run.Boat.Transform.Position - pivot.Position) with { Y = 0f });
        run.Host.Step(2);
        Assert.False(run.Boat.isBeingHitByLight);

        run.Hold(run.Boat, true, false, 0.6f);
        Assert.True(run.Tutorial.boatLeftHighlight!.innerCircle, "one hold of 0.6 s is not the whole step");
        run.Hold(run.Boat, true, false, 0.6f);
        // The holds add up across the release, 0.6 s + 0.6 s = 1.2 s, yet at most 1.1 is expected,
        // as the count stops once the step is done.
        Assert.InRange(run.Tutorial.boatLeftPressed, 1f, 1.1f);
        Assert.False(run.Tutorial.boatLeftHighlight!.innerCircle, "the step's inner circle is gone once it is done");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_drill_that_ends_second_starts_the_test_once(bool lighthouseFirst)
    {
        var run = Start();
        run.Join();
        if (lighthouseFirst) run.LighthouseDrill();
        else run.BoatDrill();
        run.Seconds(0.5f);
        Assert.False(run.Tutorial.testStarted);
        // Cleared before the second drill, so the single line expected below covers the drill and
        // the whole intro text; a second start that spoke again would show up.
        run.Lines.Clear();
        if (lighthouseFirst) run.BoatDrill();
        else run.LighthouseDrill();
        Assert.True(run.Tutorial.testStarted);
        run.Seconds(run.Tutorial.introTextDuration + 0.5f);
        Assert.Single(run.Lines);
        Assert.True(run.Tutorial.spawner!.Enabled);
    }

    [Fact]
    public void Any_destroyed_demon_counts_and_a_test_spirit_that_dies_is_replaced()
    {
        var run = Start();
        run.Join();
        run.BoatDrill();
        run.LighthouseDrill();
        run.Seconds(run.Tutorial.introTextDuration + 0.5f);
        var demon = Find.First<Demon>();
        Assert.NotNull(demon);
        // Gone without being burnt.
        EngineObject.Destroy(demon.GameObject);
        run.Host.Step(2);
        Assert.True(run.Tutorial.demonKilled);
        Assert.False(run.Tutorial.spawner!.Enabled);

        run.Seconds(run.Tutorial.introTextDuration + 0.2f);
        int left = Spawner.totalNumOfSpiritsLeft;
        // The second pass kills the replacement made in the first, so replacing has to work more
        // than once. With 1 left, each pass reads 2 after the death and 1 after the removal.
        for (int i = 0; i < 2; i++)
        {
            var spirit = Find.All<Spirit>().Single();
            // Its death brings a new one and one more spirit left; its removal afterwards takes the dead one off again.
            spirit.Die();
            run.Host.Step();
            Assert.Equal(left + 1, Spawner.totalNumOfSpiritsLeft);
            run.Seconds(spirit.deathTime + 0.5f);
            Assert.Equal(left, Spawner.totalNumOfSpiritsLeft);
            Assert.Single(Find.All<Spirit>());
            Assert.DoesNotContain(spirit, Find.All<Spirit>());
        }
        Assert.False(run.Tutorial.spiritPickedUp);
    }
}

/// <summary>
/// Plays both sides of one rule: a stored win puts Skip in the pause panel and lets S leave for the
/// level select; without it there is no such button and S stays in the tutorial.
/// </summary>
public sealed class TutorialSkipTests : IDisposable
{
    public void Dispose() => LevelSceneTests.ShutDown();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Players_who_won_the_tutorial_before_may_skip_it_from_the_pause_panel(bool wonBefore)
    {
        var host = LevelSceneTests.Host();
        if (wonBefore) SaveLoadContext.SaveLevelProgress(0, 0, 1, 1, won: true);
        host.World.Scenes.Load("0-0");
        host.Step();
        host.Input.Press(Key.Escape);
        host.Step();
        host.Input.Release(Key.Escape);
        var panel = Find.First<Game.Hud.PauseMenu>()!.panel!;
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(wonBefore, panel.GetComponentsInChildren<Game.Menus.MenuButton>().Any(b => b.GameObject.Name == "Skip"));
        host.Input.Press(Key.S);
        host.Step(3);
        Assert.Equal(wonBefore ? SceneChangeContext.LevelSelect : "0-0", SceneManager.ActiveScene.Name);
    }
}
