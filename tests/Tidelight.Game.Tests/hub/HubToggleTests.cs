/*
 * Checks the toggle way of walking in the built hub: one short press of D starts player one's
 * figure and a second one stops it. The setting is made before the scene loads, and the
 * process-wide listeners and preferences are reset at the end.
 */
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Engine.Storage;
using Tidelight.Game.Content;
using Tidelight.Game.Events;
using Tidelight.Game.Level;
using Tidelight.Game.Menus;

namespace Tidelight.Game.Tests.Hub;

public sealed class HubToggleTests
{
    [Fact]
    public void A_player_in_toggle_mode_walks_from_one_press_to_the_next()
    {
        EventBus.ResetForTests();
        try
        {
            // Declared inside the try block, so the host is disposed before the finally block
            // resets what its objects used.
            using var host = new HeadlessHost();
            GameSettings.SetToggle(1, true);
            host.World.Scenes.Register(SceneChangeContext.LevelSelect, _ => { });
            HubScene.Parts? parts = null;
            host.LoadNow(HubScene.Name, _ => parts = HubScene.BuildParts());
            host.Step(2);
            var figure = parts!.Player1.Transform;
            float start = figure.LocalPosition.X;
            host.Input.Press(Key.D);
            host.Step();
            host.Input.Release(Key.D);
            // The key is already up here, so the distance covered in this half second comes from
            // the toggle alone.
            host.StepSeconds(0.5f);
            float walked = figure.LocalPosition.X;
            Assert.True(walked > start + 1f, $"{start} → {walked}");
            host.Input.Press(Key.D);
            host.Step();
            host.Input.Release(Key.D);
            host.StepSeconds(0.5f);
            float stopped = figure.LocalPosition.X;
            host.StepSeconds(0.5f);
            Assert.Equal(stopped, figure.LocalPosition.X);
        }
        finally
        {
            EventBus.ResetForTests();
            Prefs.UseInMemory();
        }
    }
}
