/*
 * Plays the beam range scene in a headless host with the game's audio installed, and checks both
 * what was posted and what is still sounding. The local Run drives it all: each step of the game
 * is followed by one rendered block, so voices move on and end only while Run is going. The posted
 * list keeps the whole history, while the mixer's voices show only the present moment.
 */
using Tidelight.Engine.Audio;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Game.Content;
using Tidelight.Game.Sound;

namespace Tidelight.Game.Tests.Sound;

public sealed class BeamRangeSoundTests
{
    [Fact]
    public void The_range_is_heard_crank_and_hum_focus_whine_and_the_targets_burning_and_burnt()
    {
        using var host = new HeadlessHost();
        var audio = GameAudio.Install(host.World, CharacterKinds.Sounds);
        var posted = new List<(string Name, string? On)>();
        // Subscribed before the scene loads, so events posted while loading are recorded too.
        audio.Posted += (name, owner) => posted.Add((name, owner?.Name));
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(BeamRangeScene.Name);
        var block = new float[800 * 2];
        // A voice told to stop may still be fading, so it no longer counts as playing.
        bool Playing(string name) => audio.Mixer.Voices.Any(v => v.EventName == name && !v.IsStopping);
        void Run(float seconds)
        {
            for (int i = 0; i < (int)(seconds * 60); i++)
            {
                host.Step();
                audio.Render(block);
            }
        }

        // The beam opens on a target: it burns, on the target itself.
        Run(2.5f);
        Assert.True(audio.LoadedBanks.ContainsKey(KelpSoundbank.Name));
        Assert.Contains((KelpSoundbank.TargetBurn, "Training Target"), posted);
        Assert.True(Playing(KelpSoundbank.TargetBurn));

        // Both keys stay down through the next second, so turning and focusing must sound
        // together.
        host.Input.Press(Key.A);
        host.Input.Press(Key.D);
        Run(1f);
        Assert.True(Playing("LH_Turning_Start") && Playing("LH_FocusBeam_Start"));
        host.Input.Release(Key.A);
        host.Input.Release(Key.D);
        Run(0.5f);
        Assert.Contains(("LH_FocusBeam_Stop", "Sound Event Relay"), posted);
        Assert.Contains(("LH_Turning_Stop", "Sound Event Relay"), posted);
        Assert.False(Playing("LH_Turning_Start") || Playing("LH_FocusBeam_Start"));

        Run(20f);
        Assert.Contains((KelpSoundbank.TargetBurnt, "Training Target"), posted);
        Assert.True(audio.Mixer.GetMeter(AudioBus.Music) > 0f, "the lazy theme plays on the range");
    }
}
