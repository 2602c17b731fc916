/*
 * Tests two progression components inside a level: the text with the rescued spirits and the rune
 * chosen by the level's place in the game. Each test registers what it needs, loads a small scene
 * under a level's name with LoadNow and builds the objects in the callback, because the components
 * work from the active scene's name. The event bus and the store are static, so the constructor
 * and Dispose reset the bus around each test and the store is made an empty one.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Storage;
using Tidelight.Engine.UI;
using Tidelight.Game.Events;
using Tidelight.Game.Level;
using Tidelight.Game.Progression;

namespace Tidelight.Game.Tests.Progression;

/// <summary>The progression's pieces inside a level: fixture scenes named as levels, in a world with no other scenes.</summary>
public sealed class ResultTextsTests : IDisposable
{
    private readonly HeadlessHost host;

    public ResultTextsTests()
    {
        EventBus.ResetForTests();
        host = new HeadlessHost();
        Prefs.UseInMemory();
        host.World.Scenes.Register(SceneChangeContext.PreloadScene, _ => { });
    }

    public void Dispose()
    {
        host.Dispose();
        EventBus.ResetForTests();
    }

    /// <summary>
    /// In 0-0 the text is " 1 / 1 ", outer spaces included, whatever number the event carries; the
    /// rows with 0 and 3 show that. In 9-1 the event's 3 is set against the 5 registered below.
    /// </summary>
    [Theory]
    [InlineData("0-0", 0, " 1 / 1 ")]
    [InlineData("0-0", 3, " 1 / 1 ")]
    [InlineData("9-1", 3, "3 / 5")]
    public void The_result_shows_the_rescued_spirits_against_the_levels_total(string level, int rescued, string expected)
    {
        Resources.Register(LevelData.ResourceName(9, 1), new LevelData { totalSpirits = 5, totalDemons = 2 });
        UiText text = null!;
        host.LoadNow(level, _ =>
        {
            var go = new GameObject("Rescued");
            text = go.AddComponent<UiText>();
            go.AddComponent<GetSpiritRescued>();
        });
        // Sent after the load, when the component is there to hear it.
        EventBus.TriggerEvent(null, new UIEvent.UpdateAfterLevelSpiritNumberEvent(rescued));
        Assert.Equal(expected, text.Text);
    }

    [Fact]
    public void Inside_a_level_the_rune_is_the_one_of_its_running_index()
    {
        // Only the names matter for the index, so these scenes stay empty. 1-1 itself comes in
        // through LoadNow.
        foreach (string name in new[] { "0-0", "0-1", "1-0" }) host.World.Scenes.Register(name, _ => { });
        RuneGlyph glyph = null!;
        host.LoadNow("1-1", _ =>
        {
            var go = new GameObject("Rune");
            go.AddComponent<UiImage>();
            glyph = go.AddComponent<RuneGlyph>();
            var text = go.AddComponent<LevelAreaText>();
            for (int i = 0; i < 20; i++) text.runes.Add("rune" + i);
        });
        // Two levels in area 0 before it, then 1-0: 1-1 is the fourth level, index 3.
        Assert.Equal("rune3", glyph.GetComponent<UiImage>()!.Image);
        Assert.Equal(3, glyph.rune);
    }
}
