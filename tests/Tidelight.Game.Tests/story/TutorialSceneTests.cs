using Tidelight.Engine.Core;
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
    public void The_bot_finishes_the_tutorial_and_the_win_is_one_spirit_and_one_demon()
    {
        var o = LevelSceneTests.Play("0-0", AutoplayRoles.Both, limitSeconds: 400f);
        var tutorial = Find.First<TutorialContext>();
        output.WriteLine($"0-0 by the bot: {(o.Won ? "won" : o.Lost ? "lost" : "unfinished")} after {o.Seconds:0.0} s, stage {tutorial?.stage}");
        Assert.True(o.Won);
        Assert.Equal((1, 1), (o.Parts.Result.rescued, o.Parts.Result.killed));
        Assert.Equal(1, SaveLoadContext.LoadLevelProgress(0, 0));
        Assert.True(o.Seconds < 180f, $"the tutorial took {o.Seconds:0} s");
        Assert.False(DevBuildOnlyObjects.GodMode(GameWorld.Current));
    }
}
