using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;
using Tidelight.Game.Devtools;
using Tidelight.Game.Level;
using Tidelight.Game.Story;
using Tidelight.Game.Tests.Content;
using Xunit.Abstractions;

namespace Tidelight.Game.Tests.Story;

public sealed class TutorialSceneTests(ITestOutputHelper output) : IDisposable
{
    public void Dispose() => LevelSceneTests.ShutDown();

    [Fact]
    public void The_bot_finishes_the_tutorial_its_result_tells_what_was_done_and_the_map_keeps_it_whole()
    {
        var o = LevelSceneTests.Play("0-0", AutoplayRoles.Both, limitSeconds: 400f);
        var tutorial = Find.First<TutorialContext>();
        output.WriteLine($"0-0 by the bot: {(o.Won ? "won" : o.Lost ? "lost" : "unfinished")} after {o.Seconds:0.0} s, stage {tutorial?.stage}");
        Assert.True(o.Won);
        // The result is the pair's own counts, the test's spirit and demon at least: the bar keeps what it showed.
        var score = o.Parts.Score;
        Assert.True(o.Parts.Result.rescued >= 1 && o.Parts.Result.killed >= 1, $"result {o.Parts.Result.rescued}, {o.Parts.Result.killed}");
        Assert.Equal((score.spiritRescued, score.demonKilled), (o.Parts.Result.rescued, o.Parts.Result.killed));
        Assert.Equal(o.Parts.Result.killed, o.Parts.Hud.ShownKilled);
        // A won tutorial is stored whole, so the map does not show it as a partial win.
        var totals = Resources.Load<LevelData>(LevelData.ResourceName(0, 0))!;
        Assert.Equal(1, SaveLoadContext.LoadLevelProgress(0, 0));
        Assert.Equal((totals.totalSpirits, totals.totalDemons), (SaveLoadContext.LoadLevelSpiritsRescued(0, 0), SaveLoadContext.LoadLevelDemonsKilled(0, 0)));
        output.WriteLine($"result {o.Parts.Result.rescued} spirits, {o.Parts.Result.killed} demons; stored {totals.totalSpirits}/{totals.totalDemons}");
        Assert.True(o.Seconds < 180f, $"the tutorial took {o.Seconds:0} s");
        Assert.False(DevBuildOnlyObjects.GodMode(GameWorld.Current));
    }
}
