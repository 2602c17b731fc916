/*
 * Checks the way from the command line to a playing bot: the option is parsed into roles, and a
 * level loaded with those roles gets a bot holding just the matching controllers. A last test
 * covers the Enter key in the level select, which depends on saved progress. The parsing cases
 * need no world; the others run in a host from LevelSceneTests. The test class is created anew for
 * each case, so Dispose shuts that shared setup down between cases.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.Storage;
using Tidelight.Game.Content;
using Tidelight.Game.Controls;
using Tidelight.Game.Devtools;
using Tidelight.Game.Level;
using Tidelight.Game.Tests.Content;

namespace Tidelight.Game.Tests.Devtools;

public sealed class AutoplayTests : IDisposable
{
    public void Dispose() => LevelSceneTests.ShutDown();

    /// <summary>
    /// Each row holds the arguments, what is left of them, the roles and the error. A null rest
    /// means the option was refused, while an empty one means nothing else was passed. Role names
    /// match in any letter case, after a space or an equals sign. An option that follows, as in
    /// "--autoplay --mute", is not swallowed as the value but reported as a missing one.
    /// </summary>
    public static TheoryData<string[], string[]?, AutoplayRoles, string> Options => new()
    {
        { ["--scene", "0-1", "--autoplay", "boat"], ["--scene", "0-1"], AutoplayRoles.Boat, "" },
        { ["--autoplay", "lighthouse", "--mute"], ["--mute"], AutoplayRoles.Lighthouse, "" },
        { ["--autoplay", "both"], [], AutoplayRoles.Both, "" },
        { ["--frames", "10"], ["--frames", "10"], AutoplayRoles.None, "" },
        { ["--autoplay", "Boat"], [], AutoplayRoles.Boat, "" },
        { ["--autoplay=boat", "--mute"], ["--mute"], AutoplayRoles.Boat, "" },
        { ["--autoplay=BOTH"], [], AutoplayRoles.Both, "" },
        { ["--autoplay", "boats"], null, AutoplayRoles.None, "--autoplay needs boat, lighthouse or both, not 'boats'" },
        { ["--autoplay="], null, AutoplayRoles.None, "--autoplay needs a value: boat, lighthouse or both" },
        { ["--autoplay"], null, AutoplayRoles.None, "--autoplay needs a value: boat, lighthouse or both" },
        { ["--autoplay", "--mute"], null, AutoplayRoles.None, "--autoplay needs a value: boat, lighthouse or both" },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void The_autoplay_option_is_taken_out_of_the_programs_arguments(string[] args, string[]? rest, AutoplayRoles roles, string error)
    {
        var left = Autoplay.TakeOption(args, out var taken, out string why);
        Assert.Equal(rest, left);
        Assert.Equal(roles, taken);
        Assert.Equal(error, why);
    }

    [Theory]
    [InlineData(AutoplayRoles.Boat, false, true)]
    [InlineData(AutoplayRoles.Lighthouse, true, false)]
    [InlineData(AutoplayRoles.None, false, false)]
    public void The_bot_takes_only_the_roles_it_is_given(AutoplayRoles roles, bool lighthouse, bool boat)
    {
        var host = LevelSceneTests.Host(roles);
        host.World.Scenes.Load("0-1");
        host.Step();
        var bot = Find.First<PlaythroughBot>();
        // Without roles the level has no bot at all, rather than an idle one, so there is nothing
        // more to check.
        Assert.Equal(roles != AutoplayRoles.None, bot is not null);
        if (bot is null) return;
        // A controller the bot holds is a role it plays; the role left to a person must stay null.
        Assert.Equal(lighthouse, bot.lighthouse is not null);
        Assert.Equal(boat, bot.boat is not null);
    }

    [Fact]
    public void The_level_select_plays_the_first_level_not_yet_won_on_Enter()
    {
        var host = LevelSceneTests.Host();
        // Levels 0-0 and 0-1 are stored as won, which makes 0-2 the first one open.
        SaveLoadContext.SaveLevelProgress(0, 0, 2, 4, won: true);
        SaveLoadContext.SaveLevelProgress(0, 1, 3, 8, won: true);
        host.World.Scenes.Load(SceneChangeContext.LevelSelect);
        host.Step();
        // Press and release get a frame each, so the menu can see the key go down before it comes
        // up.
        host.Input.Press(Key.Enter);
        host.Step();
        host.Input.Release(Key.Enter);
        host.Step();
        Assert.Equal("0-2", SceneManager.ActiveScene.Name);
        Assert.NotNull(Find.First<BoatController>());
    }
}
