using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;
using Tidelight.Game.Events;

namespace Tidelight.Game.Level;

/// <summary>
/// The preload scene's start of a run: sets the volumes (storing 100 where none is stored yet) and sends the players
/// to the start screen on the first run, or to the opening screen on every later one.
/// </summary>
public sealed class GameStartUp : Component
{
    protected override void OnFirstFrame()
    {
        StoreVolume(SaveLoadContext.VolumeMusicKey);
        StoreVolume(SaveLoadContext.VolumeSFXKey);
        EventBus.TriggerEvent(this, new UIEvent.VolumeMusicChange(SaveLoadContext.LoadVolume(SaveLoadContext.VolumeMusicKey)));
        EventBus.TriggerEvent(this, new UIEvent.VolumeSFXChange(SaveLoadContext.LoadVolume(SaveLoadContext.VolumeSFXKey)));
        if (SaveLoadContext.HasGameBeenOpenedBefore())
        {
            EventBus.TriggerEvent(this, new GameStateEvent.TitleNotFirstEvent());
            SceneChangeContext.GoToFloodLight();
        }
        else
        {
            EventBus.TriggerEvent(this, new UIEvent.StartedGameFirstTimeEvent());
            EventBus.TriggerEvent(this, new GameStateEvent.TitleFirstEvent());
            SaveLoadContext.SetFirstTimeOpened();
            SceneChangeContext.GoToStartScreen();
        }
    }

    // An absent volume becomes the integer 100. One stored as a real (an older settings slider) is rewritten as the
    // same whole number, so both keys hold one number kind from here on.
    private static void StoreVolume(string key)
    {
        if (!Prefs.HasKey(key)) Prefs.SetInt(key, 100);
        else if (Prefs.Current.GetKind(key) != PreferenceKind.Integer) SaveLoadContext.SaveVolume(key, SaveLoadContext.LoadVolume(key));
    }
}
