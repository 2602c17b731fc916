using Tidelight.Engine.Audio;
using Tidelight.Game.Level;

namespace Tidelight.Game.Sound;

/// <summary>Hands an area's mix of the score to the mixer, which the score takes on at its next bar line.</summary>
public static class AreaMusic
{
    public static void Apply(AreaLook.MusicSettings music)
    {
        SoundEngine.SetGlobalParameter("Area_Transpose", music.transpose);
        SoundEngine.SetGlobalParameter("Area_Tempo", music.tempo);
        SoundEngine.SetGlobalParameter("Area_Pad", music.pad);
        SoundEngine.SetGlobalParameter("Area_Lead", music.lead);
        SoundEngine.SetGlobalParameter("Area_Drums", music.drums);
    }
}
