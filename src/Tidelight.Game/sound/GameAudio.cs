using Tidelight.Engine.Audio;
using Tidelight.Engine.Core;

namespace Tidelight.Game.Sound;

/// <summary>Gives a world its sound: the mixer and the game's bank, loadable by name.</summary>
public static class GameAudio
{
    /// <summary>
    /// Adds an <see cref="AudioSystem"/> to <paramref name="world"/> (once) that knows "Kelp_Soundbank", with the sounds
    /// of <paramref name="kinds"/> (the game's table of kinds gives them).
    /// </summary>
    public static AudioSystem Install(GameWorld world, IReadOnlyList<KindSound> kinds)
    {
        var audio = AudioSystem.Of(world) ?? world.AddSystem(new AudioSystem());
        audio.AddBankSource(KelpSoundbank.Name, () => KelpSoundbank.Build(kinds));
        return audio;
    }
}
