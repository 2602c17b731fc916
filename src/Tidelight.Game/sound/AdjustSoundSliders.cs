using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;
using Tidelight.Game.Events;

namespace Tidelight.Game.Sound;

/// <summary>Behind the two volume sliders: stores the chosen volume (rounded) and announces it for the sound relay.</summary>
public class AdjustSoundSliders : Component
{
    public float MusicVolume
    {
        get => Prefs.GetFloat("VolumeMusic", 0f);
        set => Store("VolumeMusic", value, static v => new UIEvent.VolumeMusicChange(v));
    }

    public float SoundVolume
    {
        get => Prefs.GetFloat("VolumeSFX", 0f);
        set => Store("VolumeSFX", value, static v => new UIEvent.VolumeSFXChange(v));
    }

    private void Store(string key, float value, Func<int, BaseEvent> announce)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Ignored a volume of {value} for {key}", this);
            return;
        }
        // The nearest whole number, a half to the even neighbour (49.5 → 50, 48.5 → 48).
        int volume = (int)MathF.Round(value, MidpointRounding.ToEven);
        // Stored as an integer, the kind start-up writes too, so the key holds one number kind whoever wrote it last.
        Prefs.SetInt(key, volume);
        EventBus.TriggerEvent(this, announce(volume));
    }
}
