using Tidelight.Engine.Audio;
using Tidelight.Engine.Core;

namespace Tidelight.Game.Sound;

/// <summary>Gives a world its sound: the mixer and the game's bank, loadable by name.</summary>
public static class GameAudio
{
    /// <summary>Adds an <see cref="AudioSystem"/> to <paramref name="world"/> (once) that knows "Kelp_Soundbank".</summary>
    public static AudioSystem Install(GameWorld world)
    {
        var audio = AudioSystem.Of(world) ?? world.AddSystem(new AudioSystem());
        audio.AddBankSource(KelpSoundbank.Name, KelpSoundbank.Build);
        return audio;
    }
}
