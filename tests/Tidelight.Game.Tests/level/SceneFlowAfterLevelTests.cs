/*
 * Plays one level in a headless host, calls SceneChangeContext.GoOnAfterLevel and checks the scene
 * that follows: the hub after 0-0 if that scene is registered, LevelSelect in the other cases.
 */
using Tidelight.Engine.Hosting;
using Tidelight.Game.Level;

namespace Tidelight.Game.Tests.Level;

public class SceneFlowAfterLevelTests
{
    [Theory]
    [InlineData("0-0", true, "Hub")]
    [InlineData("0-0", false, "LevelSelect")]
    [InlineData("0-1", true, "LevelSelect")]
    [InlineData("2-3", true, "LevelSelect")]
    public void A_result_screen_goes_on_to_the_map_and_out_of_the_tutorial_to_the_hub_first(string level, bool hubBuilt, string expected)
    {
        using var host = new HeadlessHost();
        foreach (string name in new[] { "GameStartLoadScene", level, "LevelSelect" }) host.World.Scenes.Register(name, _ => { });
        // Leaving the hub out for one 0-0 case checks the fallback to LevelSelect.
        if (hubBuilt) host.World.Scenes.Register(SceneChangeContext.Hub, _ => { });
        host.World.Scenes.Load(level);
        host.Step();
        SceneChangeContext.GoOnAfterLevel();
        host.Step();
        Assert.Equal(expected, host.World.Scenes.Active.Name);
    }
}
