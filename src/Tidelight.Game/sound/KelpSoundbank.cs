/*
 * Turns a table of event names into synthesised sounds. Build takes (name, delegate) pairs from
 * Recipes, runs the delegates in parallel with a seed hashed from the name, then adds the results
 * to the bank in table order. A delegate layers tones, noise and bells into a SoundSketch through
 * one of the drawing methods, and helpers such as Shot and Loop wrap the sketch with its volume,
 * limits and stop list. The drawing methods share no mutable state, which is what lets them run at
 * once. A seed depends on the name alone, so reordering the table leaves the seeds as they were.
 */
using Tidelight.Engine.Audio;

namespace Tidelight.Game.Sound;

/// <summary>How a demon kind sounds: the pitch, breath and roughness of its growl and the wave it is drawn with.</summary>
/// <param name="SpawnRise">How far the growl rises as it comes out of the sea.</param>
/// <param name="Tremolo">A shaking growl, as of one casting a spell.</param>
public readonly record struct DemonVoice(float Pitch, float Noise, float Roughness, Wave Wave, float SpawnRise = 1.3f, bool Tremolo = false)
{
    /// <summary>
    /// Walker, Lurker and Converter are also used directly by the fixed chase sounds, and Walker by
    /// the burnt target, so a change here is heard even when no kind in the list uses that voice.
    /// default(DemonVoice) skips the parameter defaults and leaves SpawnRise at 0, not 1.3, so a
    /// demon kind has to pass a voice of its own.
    /// </summary>
    public static readonly DemonVoice Walker = new(95f, 0.25f, 6f, Wave.Saw);
    public static readonly DemonVoice Charger = new(140f, 0.45f, 11f, Wave.Square);
    /// <summary>
    /// The flag makes Growl shake the finished layers; its slow vibrato of 3 Hz alone would give
    /// just a gentle waver.
    /// </summary>
    public static readonly DemonVoice Converter = new(210f, 0.2f, 3f, Wave.Triangle, Tremolo: true);
    public static readonly DemonVoice Lurker = new(120f, 0.9f, 18f, Wave.Saw);
    /// <summary>
    /// Half the walker's pitch, and a smaller rise: on spawning the growl climbs from 48 Hz to 52.8
    /// Hz, where the default of 1.3 would take it to 62.4 Hz.
    /// </summary>
    public static readonly DemonVoice Tank = new(48f, 0.35f, 4f, Wave.Saw, SpawnRise: 1.1f);
}

/// <summary>How a spirit kind sounds as it comes out of the sea.</summary>
public enum SpiritChime
{
    /// <summary>A slow, soft rising bell.</summary>
    RisingBell,

    /// <summary>Two wavering notes.</summary>
    TwoNotes,

    /// <summary>A quick triple.</summary>
    Triple,
}

/// <summary>
/// The sounds of one demon or spirit kind: the class its events are posted under ("Demon_Spawn_" + <see cref="SoundClass"/>)
/// and its voice (for a demon) or chime (for a spirit).
/// </summary>
public readonly record struct KindSound(string SoundClass, bool IsDemon, DemonVoice Voice = default, SpiritChime Chime = SpiritChime.RisingBell);

/// <summary>
/// The game's bank, "Kelp_Soundbank", drawn in code at load: a sound for every event the relays post (the prefixed
/// ones for each demon and spirit kind the bank is given), the two characters' voices on their own buses, the training
/// targets' burn, and the score on the music bus.
/// </summary>
public static class KelpSoundbank
{
    /// <summary>
    /// Taken from the relay's constant so that both sides agree; GameAudio registers the bank under
    /// this same name.
    /// </summary>
    public const string Name = SoundEventRelayer.BankName;

    /// <summary>The training targets' sounds on the beam range (not posted by the relays).</summary>
    public const string TargetBurn = "Target_Burn";
    /// <summary>
    /// Silences the burn through its stop list, as TargetBurnt does, so whichever of the two is
    /// posted ends the loop.
    /// </summary>
    public const string TargetBurnStop = "Target_Burn_Stop";
    public const string TargetBurnt = "Target_Burnt";

    /// <summary>
    /// Receives its own table name, so the definition's Name can't drift from the key it is listed
    /// under. Nothing is drawn until Build invokes it, which keeps listing the names cheap.
    /// </summary>
    private delegate SoundDefinition Recipe(string name, int seed);

    /// <summary>Builds the bank with the sounds of <paramref name="kinds"/>; the sounds are drawn in parallel.</summary>
    public static SoundBank Build(IReadOnlyList<KindSound> kinds)
    {
        // A fresh list on each call; the worker threads below just read it.
        var recipes = Recipes(kinds);
        var definitions = new SoundDefinition[recipes.Count];
        // Each pass writes its own slot of the array, so no lock is needed and the order stays
        // that of the table whichever thread finishes first. A recipe that throws surfaces here as
        // an AggregateException, before any bank exists.
        Parallel.For(0, recipes.Count, i =>
        {
            var (name, recipe) = recipes[i];
            definitions[i] = recipe(name, StableSeed(name));
        });
        var bank = new SoundBank(Name);
        // Filled on the calling thread after the drawing is done, so the bank itself is not
        // touched concurrently.
        foreach (var d in definitions) bank.Add(d);
        bank.AddVolumeParameter("Volume_Music", AudioBus.Music);
        // One setting drives the effects and both voice buses, the same three that Mute_SFX and
        // Unmute_SFX act on; a new voice bus has to be added in all three places.
        bank.AddVolumeParameter("Volume_SFX", AudioBus.Effects, AudioBus.VoiceTeskra, AudioBus.VoiceOrvel);
        // The score keeps its playing position and envelopes in fields, so each bank gets an
        // instance of its own.
        bank.Music = new KelpScore();
        return bank;
    }

    /// <summary>Every event name the bank with <paramref name="kinds"/> answers, in the order it is built.</summary>
    public static IEnumerable<string> EventNames(IReadOnlyList<KindSound> kinds) => Recipes(kinds).Select(r => r.Name);

    /// <summary>
    /// string.GetHashCode differs between runs of .NET, which would redraw the noise and babble
    /// differently at each start. This hash depends on the characters alone, so renaming an event
    /// also changes its random detail.
    /// </summary>
    private static int StableSeed(string name)
    {
        // "Win" gives 17·31+87 = 614, then 614·31+105 = 19139, then 19139·31+110 = 593419. Longer
        // names overflow int and wrap in C#'s default unchecked arithmetic, so the seed may be
        // negative. An empty name gives 17.
        int h = 17;
        foreach (char c in name) h = h * 31 + c;
        return h;
    }

    /// <summary>
    /// Puts the fixed events first, then four names for each demon kind, then one for each spirit
    /// kind. Build and EventNames both go through here, so the names reported are the names built.
    /// The delegates capture voices and chimes but draw nothing yet.
    /// </summary>
    private static List<(string Name, Recipe Recipe)> Recipes(IReadOnlyList<KindSound> kinds)
    {
        // The strings are the keys events are posted under, so a changed spelling must be matched
        // by whoever posts it. Stop lists refer to other entries by the same strings: renaming a
        // loop means renaming it in the entries that end it too.
        var list = new List<(string, Recipe)>
        {
            // Game state stingers
            ("Win", (n, s) => Shot(n, Fanfare(s, [0, 4, 7, 12], 2.8f, bright: true))),
            ("Lose", (n, s) => Shot(n, Lament(s))),
            ("GameStart", (n, s) => Shot(n, Swell(s, 1.6f, rising: true))),
            ("GameEnd", (n, s) => Shot(n, Swell(s, 1.6f, rising: false))),
            ("WaveClear", (n, s) => Shot(n, Chime(s, [67, 72, 79], 1.4f, 0.09f))),
            ("WaveStart", (n, s) => Shot(n, WaveHorn(s))),
            ("EnemiesCleared", (n, s) => Shot(n, Chime(s, [60, 64, 67, 72], 1.6f, 0.06f))),
            ("TitleStart_First", (n, s) => Shot(n, Harp(s, [50, 57, 62, 66, 69, 74], 2.4f, 0.12f), 0.7f)),
            ("TitleStart_NotFirst", (n, s) => Shot(n, Harp(s, [57, 62, 66, 69], 1.8f, 0.1f), 0.7f)),
            ("TitleEnd", (n, s) => Shot(n, Harp(s, [74, 69, 66, 62], 1.2f, 0.07f), 0.6f)),

            // Spirits
            ("Spirit_Killed", (n, s) => Shot(n, Shatter(s))),
            ("Spirit_PickedUp", (n, s) => Shot(n, Sparkle(s, 0.7f, rising: true), 0.6f)),
            ("Spirit_DroppedOff", (n, s) => Shot(n, Chime(s, [69, 76, 81], 1.2f, 0.05f), 0.7f)),
            ("Demon_Converter_SpiritConversion", (n, s) => Shot(n, Conversion(s))),
            ("Spirit_Runner_Flee_Start", (n, s) => Shot(n, Flutter(s, rising: true), 0.6f)),
            ("Spirit_Runner_Flee_Stop", (n, s) => Shot(n, Flutter(s, rising: false), 0.5f)),
            ("Spirit_DroppedOff_SkyBeam", (n, s) => Shot(n, SkyBeam(s), 0.8f)),
            ("Spirit_PickedUp_InBoat", (n, s) => Shot(n, InBoat(s), 0.65f)),

            // Demons, kind-free
            ("Demon_Chase_Walker_Boat", (n, s) => Shot(n, Growl(s, DemonVoice.Walker, 0.8f, rise: 1.25f))),
            ("Demon_Chase_Walker_LH", (n, s) => Shot(n, Growl(s, DemonVoice.Walker, 0.8f, rise: 0.85f))),
            ("Demon_Chase_Lurker_Boat", (n, s) => Shot(n, Growl(s, DemonVoice.Lurker, 0.9f, rise: 1.2f))),
            ("Demon_Chase_Lurker_LH", (n, s) => Shot(n, Growl(s, DemonVoice.Lurker, 0.9f, rise: 0.85f))),
            ("Demon_Lurker_Retreat", (n, s) => Shot(n, Retreat(s))),
            ("Demon_Chase_Converter_Boat", (n, s) => Shot(n, Growl(s, DemonVoice.Converter, 0.8f, rise: 1.25f))),
            ("Demon_Chase_Converter_LH", (n, s) => Shot(n, Growl(s, DemonVoice.Converter, 0.8f, rise: 0.85f))),
            ("Demon_Chase_Converter_Spirit", (n, s) => Shot(n, Growl(s, DemonVoice.Converter, 0.9f, rise: 1.6f))),
            ("Demon_Charge_Start", (n, s) => Shot(n, ChargeStart(s))),
            ("Demon_Charge_EnvironmentCollision", (n, s) => Shot(n, Impact(s, 55f, 0.7f, wood: false), 0.9f)),
            ("Demon_Charge_Finished", (n, s) => Shot(n, Snort(s, falling: true), 0.6f)),
            ("LHprox_Tanker_TenSec", (n, s) => Loop(n, Warning(s, 1f, 1f), 0f, stops: ["LHprox_Tanker_OneSec"], volume: 0.6f)),
            ("LHprox_Tanker_OneSec", (n, s) => Loop(n, Warning(s, 0.25f, 1.5f), 0f, stops: ["LHprox_Tanker_TenSec"], volume: 0.7f)),
            ("LHprox_Tanker_NoneInProx", (n, s) => Shot(n, Chime(s, [62, 57], 0.8f, 0.12f), 0.5f, stops: ["LHprox_Tanker_TenSec", "LHprox_Tanker_OneSec"])),

            // The beam and the lamp
            ("LH_DamageMoreThanZero", (n, s) => Loop(n, Burn(s, 2.2f), 0.15f, stops: [], volume: 0.85f)),
            ("LH_DamageZero", (n, s) => Shot(n, Fizzle(s), 0.7f, stops: ["LH_DamageMoreThanZero"])),
            ("LH_DamageOneMore", (n, s) => Shot(n, Flare(s), 0.85f, limit: 3)),
            ("LH_DemonDmgLongest_ExitsLight", (n, s) => new SoundDefinition
            {
                Name = n, Clip = Tick(s).OneShot(n, 0.5f), VoiceLimit = 2, Volume = 0.5f,
                Shapes = [new ParameterShape("Time_In_Light", 0f, 5f, 0.8f, 1.6f, 0.8f, 1.2f)],
            }),
            ("LH_Turning_Start", (n, s) => Loop(n, Crank(s), 0.12f, stops: [], volume: 0.75f, limit: 1)),
            ("LH_Turning_Stop", (n, s) => Shot(n, CrankStop(s), 0.6f, stops: ["LH_Turning_Start"])),
            ("LH_FocusBeam_Start", (n, s) => Loop(n, Whine(s), 0.9f, stops: ["LH_FocusBeam_Stop"], volume: 0.6f, limit: 1)),
            ("LH_FocusBeam_Stop", (n, s) => Shot(n, WhineDown(s), 0.5f, stops: ["LH_FocusBeam_Start"])),

            // The boat and its rower's voice
            ("Boat_Right_Paddle", (n, s) => Paddle(n, s, 0.55f)),
            ("Boat_Left_Paddle", (n, s) => Paddle(n, s, -0.55f)),
            ("Teskra_EnterLight", (n, s) => Voice(n, Speech(s, 185f, 3, 0.75f, exclaim: true), AudioBus.VoiceTeskra)),
            ("Teskra_ExitLight", (n, s) => Voice(n, Speech(s, 165f, 2, 0.6f, exclaim: false), AudioBus.VoiceTeskra)),

            // Hub
            ("Select_Boat", (n, s) => Shot(n, Choice(s, [62, 69], wood: true), 0.6f)),
            ("Selection_BoatCancel", (n, s) => Shot(n, Choice(s, [69, 62], wood: true), 0.5f)),
            // The table posts this one when the lighthouse is chosen, so it sounds like a choice.
            ("Selection_LighthouseCancel", (n, s) => Shot(n, Choice(s, [64, 71], wood: false), 0.6f)),
            // ... and this one when the lighthouse is given up.
            ("Select_Lighthouse", (n, s) => Shot(n, Choice(s, [71, 64], wood: false), 0.5f)),
            ("Human_Talk", (n, s) => Voice(n, Speech(s, 120f, 7, 1.6f, exclaim: false), AudioBus.VoiceOrvel)),
            ("Human_Close", (n, s) => Shot(n, Chime(s, [72, 76], 0.5f, 0.08f), 0.45f)),
            ("Human_Leave", (n, s) => Shot(n, Chime(s, [76, 72], 0.5f, 0.08f), 0.4f)),

            // Menus
            ("Mute_Music", (n, s) => Act(n, Click(s, 1400f), BusAction.Mute, AudioBus.Music)),
            ("Unmute_Music", (n, s) => Act(n, Click(s, 1900f), BusAction.Unmute, AudioBus.Music)),
            // Its click plays on the music bus: the effects it confirms are being silenced.
            ("Mute_SFX", (n, s) => Act(n, Click(s, 1100f), BusAction.Mute, AudioBus.Effects, AudioBus.VoiceTeskra, AudioBus.VoiceOrvel)),
            // The click waits for the effects bus to ramp back up.
            ("Unmute_SFX", (n, s) => Act(n, Click(s, 1900f, delay: AudioMixer.RampSeconds), BusAction.Unmute, AudioBus.Effects, AudioBus.VoiceTeskra, AudioBus.VoiceOrvel)),
            ("Restart_Level", (n, s) => Shot(n, Rewind(s), 0.6f)),
            ("Go_to_LevelSelection", (n, s) => Shot(n, Page(s, 0.5f, forward: true), 0.55f)),
            ("StartNewGame", (n, s) => Shot(n, Chime(s, [60, 67, 72, 76], 1.1f, 0.04f), 0.7f)),
            ("Continue_with_SavedGame", (n, s) => Shot(n, Chime(s, [62, 69, 74], 0.9f, 0.05f), 0.65f)),
            ("Go_to_PauseMenu", (n, s) => Shot(n, Blips(s, [1200f, 800f]), 0.5f)),
            ("Click_Unlocked_Area", (n, s) => Shot(n, Zoom(s, rising: true), 0.55f)),
            ("Click_Back_From_Area", (n, s) => Shot(n, Zoom(s, rising: false), 0.5f)),
            ("Click_Unlocked_Level", (n, s) => Shot(n, Blips(s, [1500f, 2000f]), 0.5f)),
            ("Go_to_Tapestry ", (n, s) => Shot(n, Rustle(s), 0.55f)),
            ("Go_to_MainMenu_from_LevelSelection", (n, s) => Shot(n, Page(s, 0.5f, forward: false), 0.55f)),
            ("Go_to_Selected_Level", (n, s) => Shot(n, Departure(s), 0.7f)),
            ("Choose_Character_Setting_1", (n, s) => Shot(n, Blips(s, [900f, 1350f, 900f]), 0.5f)),
            ("Piece_Revealed", (n, s) => Shot(n, Reveal(s), 0.75f)),
            ("Piece_in_focus", (n, s) => Shot(n, Chime(s, [79], 0.7f, 0f), 0.45f)),
            ("Pause_the_game", (n, s) => Shot(n, Blips(s, [1000f, 700f]), 0.5f)),
            ("Unpause_the_game", (n, s) => Shot(n, Blips(s, [700f, 1000f]), 0.5f)),

            // Story
            ("Tutorial_CutToBlack", (n, s) => Shot(n, Boom(s, 1.8f), 0.8f)),
            ("Tutorial_SpiritDropoff", (n, s) => Shot(n, Chime(s, [64, 69, 73, 76], 1.4f, 0.08f), 0.7f)),
            ("EndLevel_Cinematic", (n, s) => Shot(n, Swell(s, 3.2f, rising: true), 0.75f)),
            ("EndLevel_LastTapestry", (n, s) => Shot(n, Fanfare(s, [0, 3, 7, 10], 3.2f, bright: false), 0.75f)),
            ("EndLevel_Credits", (n, s) => Shot(n, Harp(s, [50, 54, 57, 62, 66, 69, 74, 78], 3.5f, 0.28f), 0.7f)),
            ("EndLevel_CreditsEnded", (n, s) => Shot(n, Fanfare(s, [0, 7, 12, 16], 2.6f, bright: true), 0.7f)),

            // The beam range's targets
            (TargetBurn, (n, s) => Loop(n, Burn(s, 1.8f), 0.1f, stops: [], volume: 0.9f, limit: 6)),
            (TargetBurnStop, (n, s) => Shot(n, Fizzle(s), 0.6f, stops: [TargetBurn])),
            (TargetBurnt, (n, s) => Shot(n, DemonDeath(s, DemonVoice.Walker), 0.85f, stops: [TargetBurn])),
        };
        // Two passes over the kinds keep the demons' names together ahead of the spirits',
        // whatever order the kinds come in. An empty list leaves just the fixed events.
        foreach (var kind in kinds)
        {
            if (!kind.IsDemon) continue;
            string cls = kind.SoundClass;
            var voice = kind.Voice;
            // The class is appended unchanged: "Tank" gives "Demon_Spawn_Tank". Two demon kinds
            // with the same class would put the same four names in the list twice, so classes
            // should differ among demons.
            list.Add(("Demon_Spawn_" + cls, (n, s) => Shot(n, DemonSpawn(s, voice), 0.7f)));
            list.Add(("Demon_Killed_" + cls, (n, s) => Shot(n, DemonDeath(s, voice), 0.85f)));
            list.Add(("Demon_Attack_Boat_" + cls, (n, s) => Shot(n, Attack(s, voice, wood: true), 0.85f)));
            list.Add(("Demon_Attack_LH_" + cls, (n, s) => Shot(n, Attack(s, voice, wood: false), 0.85f)));
        }
        foreach (var kind in kinds)
        {
            if (kind.IsDemon) continue;
            var chime = kind.Chime;
            // Spirits get a spawn sound alone here; their killed, picked up and dropped off events
            // are fixed entries shared by the spirit kinds.
            list.Add(("Spirit_Spawn_" + kind.SoundClass, (n, s) => Shot(n, SpiritSpawn(s, chime), 0.55f)));
        }
        return list;
    }

    // Definitions

    private static SoundDefinition Shot(string name, SoundSketch sketch, float volume = 0.8f, string[]? stops = null, int limit = 4) => new()
    {
        Name = name,
        Clip = sketch.OneShot(name),
        Volume = volume,
        VoiceLimit = limit,
        PitchVariation = 0.3f,
        VolumeVariation = 0.05f,
        Stops = stops ?? [],
    };

    /// <summary>
    /// loopAt is the second at which the repeat begins, so what lies before it is heard once, as an
    /// intro. It has to lie past the layers' attacks, or the fade-in returns on each pass: Burn's
    /// longest attack is 0.1 s, and its callers loop at 0.1 and 0.15. The stop list is a required
    /// argument; an empty one means that starting this loop silences nothing.
    /// </summary>
    private static SoundDefinition Loop(string name, SoundSketch sketch, float loopAt, string[] stops, float volume, int limit = 2) => new()
    {
        Name = name,
        Clip = sketch.Looped(name, loopAt),
        Loop = true,
        Volume = volume,
        VoiceLimit = limit,
        Stops = stops,
        FadeOut = 0.12f,
    };

    /// <summary>
    /// Both oars share the Splash recipe. They differ by the sign of pan and, since the seed comes
    /// from the name, in their noise. The pitch variation is four times Shot's, so that steady
    /// rowing doesn't repeat one identical splash.
    /// </summary>
    private static SoundDefinition Paddle(string name, int seed, float pan) => new()
    {
        Name = name,
        Clip = Splash(seed).OneShot(name),
        Volume = 0.7f,
        Pan = pan,
        VoiceLimit = 3,
        PitchVariation = 1.2f,
        VolumeVariation = 0.15f,
    };

    /// <summary>
    /// Goes to the character's own bus instead of the effects bus, and is limited to one voice, so
    /// repeats of an event don't pile babble on babble.
    /// </summary>
    private static SoundDefinition Voice(string name, SoundSketch sketch, AudioBus bus) => new()
    {
        Name = name,
        Clip = sketch.OneShot(name, 0.7f),
        Bus = bus,
        Volume = 0.8f,
        VoiceLimit = 1,
        PitchVariation = 0.8f,
    };

    /// <summary>
    /// Couples a click with a bus action. The click must not play on a bus that is being muted:
    /// muting a set that includes the effects bus moves it to the music bus, and the other cases
    /// use effects. Mute_Music therefore clicks on effects and Mute_SFX on music.
    /// </summary>
    private static SoundDefinition Act(string name, SoundSketch click, BusAction action, params AudioBus[] buses) => new()
    {
        Name = name,
        Clip = click.OneShot(name, 0.6f),
        Bus = action == BusAction.Mute && buses.Contains(AudioBus.Effects) ? AudioBus.Music : AudioBus.Effects,
        Volume = 0.5f,
        Action = action,
        ActionBuses = buses,
    };

    // Sounds


    private static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>
    /// Steps are semitones above the root, middle C (60) when bright and the A below it (57)
    /// otherwise. Notes enter 0.16 s apart and ring to the end of the sketch: for [0, 4, 7, 12]
    /// over 2.8 s the last starts at 0.48 s and lasts 2.32 s. A step list has to be short enough
    /// that i · 0.16 stays below length.
    /// </summary>
    private static SoundSketch Fanfare(int seed, int[] steps, float length, bool bright)
    {
        var s = new SoundSketch(length, seed);
        float root = bright ? 60 : 57;
        for (int i = 0; i < steps.Length; i++)
        {
            float at = i * 0.16f;
            float f = Midi(root + steps[i]);
            s.Tone(at, length - at, f, f, 0.22f, Wave.Saw, attack: 0.03f, decay: length * 0.45f, vibratoHz: 5f, vibratoDepth: 0.004f);
            s.Bell(at, length - at, f * 2f, 0.18f, 2f, bright ? 1.5f : 0.8f);
        }
        // A drone an octave under the root, held for the whole length, ties the staggered notes
        // together.
        s.Tone(0f, length, Midi(root - 12), Midi(root - 12), 0.25f, Wave.Triangle, attack: 0.1f, decay: length * 0.5f);
        return s;
    }

    /// <summary>
    /// Four falling notes 0.45 s apart, each sagging 0.4 of a semitone as it sounds, which works
    /// because Midi takes fractional notes. The last runs from 1.35 to 2.55 s, inside the 2.8 s
    /// sketch.
    /// </summary>
    private static SoundSketch Lament(int seed)
    {
        var s = new SoundSketch(2.8f, seed);
        float[] notes = [64, 62, 60, 55];
        for (int i = 0; i < notes.Length; i++)
            s.Tone(i * 0.45f, 1.2f, Midi(notes[i]), Midi(notes[i] - 0.4f), 0.3f, Wave.Triangle, attack: 0.05f, decay: 0.6f, vibratoHz: 5.5f, vibratoDepth: 0.01f);
        s.Tone(0f, 2.8f, Midi(36), Midi(35), 0.35f, Wave.Saw, attack: 0.3f, decay: 1.2f);
        s.Noise(0f, 2.8f, 300f, 120f, 0.3f, q: 0.5f, attack: 0.5f, decay: 1f);
        return s;
    }

    /// <summary>
    /// One chord drawn two ways. Rising starts each note at 0.94 of its pitch, about a semitone
    /// flat, and slides up into tune while an attack of 70 % of the length builds it; falling
    /// starts in tune at once and sags by the same amount. The noise band sweeps in the same
    /// direction.
    /// </summary>
    private static SoundSketch Swell(int seed, float length, bool rising)
    {
        var s = new SoundSketch(length, seed);
        float[] chord = [50, 57, 62, 66, 69];
        foreach (float n in chord)
        {
            float f = Midi(n);
            s.Tone(0f, length, rising ? f * 0.94f : f, rising ? f : f * 0.94f, 0.16f, Wave.Saw, attack: rising ? length * 0.7f : 0.02f,
                decay: rising ? 0f : length * 0.35f, vibratoHz: 4.5f, vibratoDepth: 0.003f);
        }
        s.Noise(0f, length, rising ? 400f : 3000f, rising ? 3000f : 400f, 0.35f, q: 0.6f, attack: rising ? length * 0.8f : 0.05f, decay: rising ? 0f : length * 0.3f);
        return s;
    }

    /// <summary>
    /// Here length is the ring of one bell, not of the whole sound; the sketch adds spread for each
    /// note so the last isn't cut. Three notes of 1.4 s at a spread of 0.09 make a sketch of 1.67
    /// s, with the last bell ending at 1.58 s.
    /// </summary>
    private static SoundSketch Chime(int seed, int[] notes, float length, float spread)
    {
        var s = new SoundSketch(length + spread * notes.Length, seed);
        for (int i = 0; i < notes.Length; i++) s.Bell(i * spread, length, Midi(notes[i]), 0.4f, 3.5f, 1.8f);
        return s;
    }

    /// <summary>
    /// Unlike in Chime, length is the whole sound, and later notes are shortened to end with it.
    /// The credits' eight notes at 0.28 s start their last one at 1.96 s, leaving it 1.54 s of 3.5;
    /// the last start must stay below length.
    /// </summary>
    private static SoundSketch Harp(int seed, int[] notes, float length, float spread)
    {
        var s = new SoundSketch(length, seed);
        for (int i = 0; i < notes.Length; i++)
        {
            float at = i * spread;
            float f = Midi(notes[i]);
            s.Tone(at, length - at, f, f, 0.3f, Wave.Triangle, attack: 0.003f, decay: 0.5f);
            s.Tone(at, length - at, f * 2f, f * 2f, 0.08f, Wave.Sine, attack: 0.003f, decay: 0.25f);
        }
        return s;
    }

    /// <summary>
    /// A drum thump sliding from 70 to 40 Hz, then from 0.1 s a horn on two notes seven semitones
    /// apart. Drive comes last so that it roughens the finished mix rather than a single layer.
    /// </summary>
    private static SoundSketch WaveHorn(int seed)
    {
        var s = new SoundSketch(1.6f, seed);
        s.Tone(0f, 0.5f, 70f, 40f, 0.9f, Wave.Sine, attack: 0.002f, decay: 0.18f);
        s.Noise(0f, 0.3f, 200f, 80f, 0.6f, q: 0.8f, decay: 0.08f);
        s.Tone(0.1f, 1.5f, Midi(45), Midi(45), 0.3f, Wave.Saw, attack: 0.15f, decay: 0.7f);
        s.Tone(0.1f, 1.5f, Midi(52), Midi(52), 0.2f, Wave.Saw, attack: 0.2f, decay: 0.7f);
        return s.Drive(1.6f);
    }

    /// <summary>
    /// Six overlapping noise bursts 30 ms apart start at 5000 to 8500 Hz and all fall to 3000 Hz,
    /// giving the splintering edge over the bell and the sinking tone.
    /// </summary>
    private static SoundSketch Shatter(int seed)
    {
        var s = new SoundSketch(1.1f, seed);
        for (int i = 0; i < 6; i++) s.Noise(i * 0.03f, 0.25f, 5000f + i * 700f, 3000f, 0.5f, q: 3f, decay: 0.06f);
        s.Bell(0f, 1.1f, Midi(88), 0.35f, 2.76f, 3f);
        s.Tone(0.05f, 1f, Midi(76), Midi(64), 0.25f, Wave.Sine, attack: 0.01f, decay: 0.35f);
        return s;
    }

    /// <summary>
    /// The direction comes from the order of the notes; the timing is the same both ways. Each bell
    /// is shortened by its own start, so they end together at the sketch's end.
    /// </summary>
    private static SoundSketch Sparkle(int seed, float length, bool rising)
    {
        var s = new SoundSketch(length, seed);
        int[] notes = rising ? [76, 79, 83, 88] : [88, 83, 79, 76];
        for (int i = 0; i < notes.Length; i++) s.Bell(i * 0.07f, length - i * 0.07f, Midi(notes[i]), 0.3f, 4f, 1.2f);
        s.Noise(0f, length, 6000f, 9000f, 0.08f, q: 1f, attack: 0.05f, decay: 0.2f);
        return s;
    }

    /// <summary>
    /// A clear bell gives way to a saw tone that slides down two octaves (76 to 52), with a low
    /// square growl under it; the wide 9 Hz vibrato makes the slide sound unsteady.
    /// </summary>
    private static SoundSketch Conversion(int seed)
    {
        var s = new SoundSketch(1.3f, seed);
        s.Bell(0f, 0.9f, Midi(81), 0.35f, 3.5f, 1.5f);
        s.Tone(0.1f, 1.2f, Midi(76), Midi(52), 0.35f, Wave.Saw, attack: 0.05f, decay: 0.6f, vibratoHz: 9f, vibratoDepth: 0.05f);
        s.Tone(0.2f, 1.1f, 90f, 60f, 0.4f, Wave.Square, attack: 0.2f, decay: 0.5f);
        return s.Drive(2f);
    }

    /// <summary>
    /// The fast 22 Hz vibrato is what makes the slide flutter. The two directions aren't exact
    /// mirrors: one climbs from 700 to 1500 Hz, the other drops from 1500 to 600 Hz.
    /// </summary>
    private static SoundSketch Flutter(int seed, bool rising)
    {
        var s = new SoundSketch(0.55f, seed);
        s.Tone(0f, 0.55f, rising ? 700f : 1500f, rising ? 1500f : 600f, 0.4f, Wave.Sine, attack: 0.01f, decay: 0.25f, vibratoHz: 22f, vibratoDepth: 0.08f);
        s.Noise(0f, 0.4f, 2500f, 4000f, 0.15f, q: 1.5f, decay: 0.1f);
        return s;
    }

    /// <summary>
    /// The five tones each start an octave below their note and climb to it, while the noise opens
    /// from 300 to 8000 Hz. The bell at 1.1 s sounds once the tones' one-second attack is nearly
    /// done.
    /// </summary>
    private static SoundSketch SkyBeam(int seed)
    {
        var s = new SoundSketch(2.8f, seed);
        s.Noise(0f, 2.8f, 300f, 8000f, 0.4f, q: 1.2f, attack: 0.9f, decay: 1.2f);
        foreach (int n in new[] { 69, 73, 76, 81, 85 })
            s.Tone(0.2f, 2.6f, Midi(n) * 0.5f, Midi(n), 0.12f, Wave.Triangle, attack: 1f, decay: 0.9f, vibratoHz: 6f, vibratoDepth: 0.004f);
        s.Bell(1.1f, 1.7f, Midi(93), 0.25f, 3f, 1.5f);
        return s;
    }

    /// <summary>
    /// A dull knock, then a small bell 60 ms later, so that the two are heard as one landing.
    /// </summary>
    private static SoundSketch InBoat(int seed)
    {
        var s = new SoundSketch(0.6f, seed);
        s.Tone(0f, 0.15f, 220f, 140f, 0.8f, Wave.Triangle, decay: 0.04f);
        s.Noise(0f, 0.08f, 1500f, 800f, 0.4f, q: 1.5f, decay: 0.02f);
        s.Bell(0.06f, 0.5f, Midi(84), 0.3f, 3.5f, 1f);
        return s;
    }

    /// <summary>
    /// The shared demon voice behind chases, spawns and attacks. rise is the end pitch divided by
    /// the start pitch: the walker's 95 Hz ends at 118.75 with 1.25 and at 80.75 with 0.85, so a
    /// chase after the boat climbs and one after the lighthouse falls. The second tone stays at 1.5
    /// times the first and the noise at six times, so the whole timbre moves with the pitch.
    /// </summary>
    private static SoundSketch Growl(int seed, DemonVoice kind, float length, float rise)
    {
        var (f0, noise, rough, wave) = (kind.Pitch, kind.Noise, kind.Roughness, kind.Wave);
        var s = new SoundSketch(length, seed);
        s.Tone(0f, length, f0, f0 * rise, 0.5f, wave, attack: 0.06f, decay: length * 0.6f, vibratoHz: rough, vibratoDepth: 0.06f);
        s.Tone(0f, length, f0 * 1.5f, f0 * 1.5f * rise, 0.2f, wave, attack: 0.08f, decay: length * 0.5f, vibratoHz: rough * 1.3f, vibratoDepth: 0.08f);
        s.Noise(0f, length, f0 * 6f, f0 * 6f * rise, noise, q: 1.2f, attack: 0.04f, decay: length * 0.5f);
        // The shake has to come after the layers, since it works on what is already drawn, and
        // before Drive, which then roughens the shaken sound.
        if (kind.Tremolo) s.Tremolo(0f, length, 14f, 0.7f);
        return s.Drive(2.5f);
    }

    /// <summary>
    /// Noise and tone both sink and die away, the opposite movement to the lurker's rising growl
    /// when it chases the boat.
    /// </summary>
    private static SoundSketch Retreat(int seed)
    {
        var s = new SoundSketch(0.9f, seed);
        s.Noise(0f, 0.9f, 3500f, 600f, 0.7f, q: 1f, attack: 0.02f, decay: 0.3f);
        s.Tone(0f, 0.8f, 180f, 90f, 0.25f, Wave.Saw, decay: 0.25f, vibratoHz: 15f, vibratoDepth: 0.05f);
        return s;
    }

    /// <summary>
    /// Builds on the snort's own sketch rather than a new one, so the rush of noise must fit its
    /// 0.75 s: 0.15 + 0.6 fills it exactly. The snort is already driven by then, which leaves the
    /// rush smoother than the snort.
    /// </summary>
    private static SoundSketch ChargeStart(int seed)
    {
        var s = Snort(seed, falling: false);
        s.Noise(0.15f, 0.6f, 300f, 2500f, 0.5f, q: 0.8f, attack: 0.3f, decay: 0.25f);
        return s;
    }

    /// <summary>
    /// One recipe serves both ends of a charge: sweeping upwards when it starts, downwards when it
    /// finishes.
    /// </summary>
    private static SoundSketch Snort(int seed, bool falling)
    {
        var s = new SoundSketch(0.75f, seed);
        s.Noise(0f, 0.25f, falling ? 1200f : 600f, falling ? 400f : 1400f, 0.8f, q: 0.9f, attack: 0.01f, decay: 0.08f);
        s.Tone(0f, 0.35f, falling ? 160f : 120f, falling ? 90f : 170f, 0.4f, Wave.Square, decay: 0.12f, vibratoHz: 25f, vibratoDepth: 0.1f);
        return s.Drive(2f);
    }

    /// <summary>
    /// The body drops an octave, from twice low to low. Wood gets a brighter, narrower noise band;
    /// otherwise the noise is duller and a short metallic bell is added, so hits on boat and
    /// lighthouse differ by more than pitch.
    /// </summary>
    private static SoundSketch Impact(int seed, float low, float length, bool wood)
    {
        var s = new SoundSketch(length, seed);
        s.Tone(0f, length, low * 2f, low, 1f, Wave.Sine, attack: 0.001f, decay: length * 0.3f);
        s.Noise(0f, length * 0.6f, wood ? 1800f : 900f, wood ? 700f : 300f, 0.8f, q: wood ? 2f : 0.8f, decay: 0.05f);
        if (!wood) s.Bell(0f, length, 310f, 0.15f, 1.41f, 2f);
        return s.Drive(1.8f);
    }

    /// <summary>
    /// Pulses one period apart, each sounding for half of it, so a shorter period is heard as more
    /// urgent. With a period of 1 s the beats fall at 0.1, 1.1, 2.1 and 3.1 s; with 0.25 s they
    /// come four times as fast.
    /// </summary>
    private static SoundSketch Warning(int seed, float period, float pitch)
    {
        var s = new SoundSketch(period * 4f + 0.1f, seed);
        for (int i = 0; i < 5; i++)
        {
            float at = 0.1f + i * period - period * 0.0f;
            // Keeps a beat that would start at or after the sketch's end from being drawn.
            if (at >= s.Seconds) break;
            s.Tone(at, period * 0.5f, 110f * pitch, 98f * pitch, 0.5f, Wave.Square, attack: 0.01f, decay: period * 0.3f);
            // The sine doubles the square an octave below; both sink by a whole tone, from 110 to
            // 98 Hz and from 55 to 49 Hz at pitch 1.
            s.Tone(at, period * 0.5f, 55f * pitch, 49f * pitch, 0.5f, Wave.Sine, attack: 0.01f, decay: period * 0.3f);
        }
        return s;
    }

    /// <summary>
    /// Drawn to be looped: the noise bands hold one frequency instead of sweeping, so the end of
    /// the loop has the same colour as its start. The sparser low crackle under the dense high one
    /// keeps it from sounding like plain hiss.
    /// </summary>
    private static SoundSketch Burn(int seed, float length)
    {
        var s = new SoundSketch(length, seed);
        s.Noise(0f, length, 2600f, 2600f, 0.5f, q: 0.5f, attack: 0.08f, crackle: 30f);
        s.Noise(0f, length, 500f, 500f, 0.4f, q: 0.7f, attack: 0.1f, crackle: 12f);
        s.Tremolo(0f, length, 7f, 0.3f);
        return s;
    }

    /// <summary>
    /// Sinks quickly with no held part, as it is the tail heard when a burning loop is stopped.
    /// </summary>
    private static SoundSketch Fizzle(int seed)
    {
        var s = new SoundSketch(0.45f, seed);
        s.Noise(0f, 0.45f, 3000f, 900f, 0.6f, q: 0.6f, decay: 0.12f, crackle: 20f);
        return s;
    }

    /// <summary>
    /// The reverse movement to Fizzle: noise and tone both sweep upwards, so added damage is heard
    /// as a flare and its end as a dying down.
    /// </summary>
    private static SoundSketch Flare(int seed)
    {
        var s = new SoundSketch(0.5f, seed);
        s.Noise(0f, 0.5f, 1200f, 4500f, 0.7f, q: 0.7f, attack: 0.01f, decay: 0.15f, crackle: 40f);
        s.Tone(0f, 0.3f, 300f, 600f, 0.2f, Wave.Saw, decay: 0.08f);
        return s;
    }

    /// <summary>
    /// Kept to 0.2 s because its event scales it by the Time_In_Light parameter and may post it
    /// often.
    /// </summary>
    private static SoundSketch Tick(int seed)
    {
        var s = new SoundSketch(0.2f, seed);
        s.Noise(0f, 0.2f, 3500f, 2000f, 0.6f, q: 1.5f, decay: 0.04f, crackle: 40f);
        s.Tone(0f, 0.12f, 900f, 700f, 0.2f, Wave.Sine, decay: 0.03f);
        return s;
    }

    /// <summary>The lamp turning: a clunk, then a ratchet of pawl clicks over the mechanism's hum.</summary>
    private static SoundSketch Crank(int seed)
    {
        var s = new SoundSketch(1.12f, seed);
        s.Tone(0f, 0.12f, 180f, 90f, 0.8f, Wave.Triangle, decay: 0.03f);
        s.Noise(0f, 0.08f, 900f, 400f, 0.5f, q: 1f, decay: 0.02f);
        // Clicks at 10 a second from the loop's start, so the loop repeats a whole number of them.
        for (int i = 0; i < 10; i++)
        {
            // The first click sits at 0.12 s, the point where the caller starts the loop, and the
            // last at 1.02 s, leaving one more 0.1 s gap before the repeat. Changing the loop
            // point, the spacing or the 1.12 s length means changing all of them.
            float at = 0.12f + i * 0.1f;
            s.Noise(at, 0.04f, 3800f, 2600f, 0.55f, q: 2.5f, decay: 0.008f);
            s.Tone(at, 0.03f, 1300f, 1100f, 0.12f, Wave.Square, decay: 0.006f);
        }
        // 110 Hz, and 220 Hz below it, complete whole cycles in the one second between 0.12 and
        // 1.12 s, so they return to the same phase when the loop repeats.
        s.Tone(0f, 1.12f, 110f, 110f, 0.22f, Wave.Saw, attack: 0.05f);
        s.Tone(0f, 1.12f, 220f, 220f, 0.12f, Wave.Sine, attack: 0.05f);
        s.Tone(0f, 1.12f, 330.5f, 330.5f, 0.05f, Wave.Sine, attack: 0.05f);
        return s;
    }

    /// <summary>
    /// Two last pawl clicks in the same band as Crank's, then a thud at 0.12 s, so the ratchet
    /// seems to settle rather than break off.
    /// </summary>
    private static SoundSketch CrankStop(int seed)
    {
        var s = new SoundSketch(0.35f, seed);
        s.Noise(0f, 0.04f, 3800f, 2600f, 0.5f, q: 2.5f, decay: 0.01f);
        s.Noise(0.09f, 0.04f, 3500f, 2400f, 0.4f, q: 2.5f, decay: 0.01f);
        s.Tone(0.12f, 0.2f, 160f, 80f, 0.8f, Wave.Triangle, decay: 0.05f);
        return s;
    }

    /// <summary>The beam focusing: a whine rising over 0.9 s, then held with a shimmer.</summary>
    private static SoundSketch Whine(int seed)
    {
        var s = new SoundSketch(2.1f, seed);
        s.Tone(0f, 0.9f, 420f, 1600f, 0.35f, Wave.Sine, attack: 0.05f, vibratoHz: 7f, vibratoDepth: 0.01f);
        s.Tone(0f, 0.9f, 840f, 3200f, 0.1f, Wave.Triangle, attack: 0.05f);
        // The held pair starts 20 ms before the rise ends and fades in over just that time, which
        // hides the join. It picks up at 1600 and 3200 Hz, where the rise arrives, and fills the
        // sketch to 2.1 s. The caller loops from 0.9 s, so the rise is heard once and the hold
        // repeats.
        s.Tone(0.88f, 1.22f, 1600f, 1600f, 0.35f, Wave.Sine, attack: 0.02f, vibratoHz: 6f, vibratoDepth: 0.008f);
        s.Tone(0.88f, 1.22f, 3200f, 3200f, 0.1f, Wave.Triangle, attack: 0.02f, vibratoHz: 6f, vibratoDepth: 0.008f);
        s.Noise(0f, 2.1f, 5000f, 5000f, 0.05f, q: 2f, attack: 0.3f);
        return s;
    }

    /// <summary>
    /// Starts at 1600 and 3200 Hz, the pitches Whine holds, and falls two octaves, so stopping the
    /// beam seems to continue the same sound. Change the held pitches there and here together.
    /// </summary>
    private static SoundSketch WhineDown(int seed)
    {
        var s = new SoundSketch(0.5f, seed);
        s.Tone(0f, 0.5f, 1600f, 400f, 0.35f, Wave.Sine, decay: 0.2f);
        s.Tone(0f, 0.5f, 3200f, 800f, 0.1f, Wave.Triangle, decay: 0.15f);
        return s;
    }

    /// <summary>
    /// Falling noise is the water thrown aside, and the crackling layer its drops; the short tone
    /// rising from 300 to 700 Hz adds a bubble.
    /// </summary>
    private static SoundSketch Splash(int seed)
    {
        var s = new SoundSketch(0.5f, seed);
        s.Noise(0f, 0.45f, 1800f, 600f, 0.8f, q: 0.6f, attack: 0.005f, decay: 0.1f);
        s.Noise(0.02f, 0.3f, 4000f, 2500f, 0.3f, q: 1f, decay: 0.06f, crackle: 80f);
        s.Tone(0.01f, 0.12f, 300f, 700f, 0.3f, Wave.Sine, decay: 0.04f);
        return s;
    }

    /// <summary>Babble: a run of vowel syllables with a speaking melody, on a character's voice bus.</summary>
    private static SoundSketch Speech(int seed, float pitch, int syllables, float length, bool exclaim)
    {
        var s = new SoundSketch(length, seed);
        // Seeded, so a line is the same babble at each load. Three numbers are drawn per syllable
        // in a fixed order (vowel, pitch, start), and adding or moving a draw changes the
        // syllables after it.
        var r = new Random(seed);
        (float F1, float F2)[] vowels = [(800f, 1200f), (400f, 2000f), (300f, 2300f), (450f, 800f), (325f, 700f), (600f, 1700f)];
        float slot = length / syllables;
        for (int i = 0; i < syllables; i++)
        {
            var (f1, f2) = vowels[r.Next(vowels.Length)];
            // Varies the pitch by up to 12.5 % either way, so a base of 120 Hz gives syllables
            // between 105 and 135 Hz.
            float p = pitch * (1f + (float)(r.NextDouble() - 0.5) * 0.25f);
            // An exclamation jumps on its first syllable, the last syllable drops to 0.85 like the
            // end of a sentence, and the others lift slightly. If there is one syllable, exclaim
            // takes precedence.
            float end = exclaim && i == 0 ? p * 1.4f : p * (i == syllables - 1 ? 0.85f : 1.02f);
            // The start shifts by at most a tenth of the slot and the vowel lasts 0.8 of it, so a
            // syllable ends by 0.9 of its slot and doesn't run into the next. Three syllables in
            // 0.75 s have slots of 0.25 s.
            float at = i * slot + (float)r.NextDouble() * slot * 0.1f;
            s.Vowel(at, slot * 0.8f, p, end, f1, f2, 0.9f);
            s.Noise(at, 0.03f, 3500f, 3500f, 0.08f, q: 1f, decay: 0.01f);
        }
        return s;
    }

    /// <summary>
    /// The order of the notes carries the meaning: a rising pair when something is chosen, the same
    /// pair falling when it is given up. Wood swaps the bells for plucked tones and adds a knock in
    /// front.
    /// </summary>
    private static SoundSketch Choice(int seed, int[] notes, bool wood)
    {
        var s = new SoundSketch(0.55f, seed);
        if (wood) s.Tone(0f, 0.1f, 500f, 350f, 0.5f, Wave.Triangle, decay: 0.02f);
        for (int i = 0; i < notes.Length; i++)
        {
            if (wood) s.Tone(0.05f + i * 0.11f, 0.35f, Midi(notes[i]), Midi(notes[i]), 0.4f, Wave.Triangle, decay: 0.1f);
            else s.Bell(0.05f + i * 0.11f, 0.4f, Midi(notes[i]), 0.4f, 3.5f, 1.2f);
        }
        return s;
    }

    /// <summary>
    /// The delay moves the whole click later and lengthens the sketch by as much, so its tail isn't
    /// cut.
    /// </summary>
    private static SoundSketch Click(int seed, float freq, float delay = 0f)
    {
        var s = new SoundSketch(0.12f + delay, seed);
        s.Tone(delay, 0.05f, freq, freq * 0.8f, 0.6f, Wave.Triangle, decay: 0.012f);
        s.Noise(delay, 0.02f, 4000f, 3000f, 0.3f, q: 2f, decay: 0.004f);
        return s;
    }

    /// <summary>
    /// Blips are 80 ms apart and last 90 ms, so neighbours overlap slightly instead of leaving a
    /// gap. The sketch grows with the count: two frequencies make 0.26 s.
    /// </summary>
    private static SoundSketch Blips(int seed, float[] freqs)
    {
        var s = new SoundSketch(0.1f + freqs.Length * 0.08f, seed);
        for (int i = 0; i < freqs.Length; i++) s.Tone(i * 0.08f, 0.09f, freqs[i], freqs[i], 0.5f, Wave.Triangle, decay: 0.03f);
        return s;
    }

    /// <summary>
    /// Both layers sweep steeply downwards, and the 30 Hz vibrato roughens the tone like a tape
    /// being wound back.
    /// </summary>
    private static SoundSketch Rewind(int seed)
    {
        var s = new SoundSketch(0.65f, seed);
        s.Noise(0f, 0.6f, 4000f, 400f, 0.5f, q: 1.5f, attack: 0.05f, decay: 0.3f);
        s.Tone(0f, 0.6f, 1400f, 300f, 0.25f, Wave.Saw, attack: 0.02f, decay: 0.25f, vibratoHz: 30f, vibratoDepth: 0.05f);
        return s;
    }

    /// <summary>
    /// The sweep runs up for forward and down for back over the same range. The soft thud at 55 %
    /// of the length, 0.275 s for a half-second page, is the sheet landing.
    /// </summary>
    private static SoundSketch Page(int seed, float length, bool forward)
    {
        var s = new SoundSketch(length, seed);
        s.Noise(0f, length, forward ? 1200f : 5000f, forward ? 5000f : 1200f, 0.6f, q: 0.5f, attack: 0.08f, decay: length * 0.35f, crackle: 25f);
        s.Tone(length * 0.55f, 0.06f, 200f, 150f, 0.3f, Wave.Sine, decay: 0.02f);
        return s;
    }

    /// <summary>
    /// The short click at the start is the same both ways; the direction is in the noise sweep that
    /// follows it.
    /// </summary>
    private static SoundSketch Zoom(int seed, bool rising)
    {
        var s = new SoundSketch(0.55f, seed);
        s.Tone(0f, 0.04f, 1600f, 1300f, 0.5f, Wave.Triangle, decay: 0.01f);
        s.Noise(0.02f, 0.5f, rising ? 500f : 4000f, rising ? 4000f : 500f, 0.5f, q: 1.2f, attack: 0.1f, decay: 0.2f);
        return s;
    }

    /// <summary>
    /// Four bursts of cloth noise start 0.12 s apart and last 0.2 s, so they overlap into one
    /// movement; each starts 400 Hz higher than the one before.
    /// </summary>
    private static SoundSketch Rustle(int seed)
    {
        var s = new SoundSketch(0.65f, seed);
        for (int i = 0; i < 4; i++) s.Noise(i * 0.12f, 0.2f, 2000f + i * 400f, 3000f, 0.5f, q: 0.7f, attack: 0.03f, decay: 0.06f, crackle: 30f);
        s.Bell(0.35f, 0.3f, Midi(83), 0.15f, 3f, 1f);
        return s;
    }

    /// <summary>
    /// Adds a rush of air to a finished chime. Chime makes its sketch 0.8 + 4 · 0.05 = 1.0 s long,
    /// which leaves room for the 0.9 s of noise; fewer notes or a shorter ring would have to keep
    /// that room.
    /// </summary>
    private static SoundSketch Departure(int seed)
    {
        var s = Chime(seed, [62, 66, 69, 74], 0.8f, 0.05f);
        s.Noise(0f, 0.9f, 400f, 3500f, 0.3f, q: 0.8f, attack: 0.4f, decay: 0.3f);
        return s;
    }

    /// <summary>
    /// The gaps between bells widen before the top note, which makes it stand out; it starts at 0.3
    /// s and ends at 1.6 s, within the 1.7 s sketch.
    /// </summary>
    private static SoundSketch Reveal(int seed)
    {
        var s = new SoundSketch(1.7f, seed);
        s.Noise(0f, 1.2f, 3000f, 9000f, 0.2f, q: 1.5f, attack: 0.3f, decay: 0.4f);
        foreach (var (at, n) in new[] { (0f, 72), (0.08f, 76), (0.16f, 79), (0.3f, 84) }) s.Bell(at, 1.3f, Midi(n), 0.3f, 3.5f, 1.6f);
        return s;
    }

    /// <summary>
    /// The tone falls an octave to 30 Hz, and both decays scale with the length, so a longer boom
    /// fades more slowly rather than ending in silence.
    /// </summary>
    private static SoundSketch Boom(int seed, float length)
    {
        var s = new SoundSketch(length, seed);
        s.Tone(0f, length, 60f, 30f, 1f, Wave.Sine, attack: 0.003f, decay: length * 0.35f);
        s.Noise(0f, length, 300f, 60f, 0.6f, q: 0.6f, decay: length * 0.2f);
        return s.Drive(1.5f);
    }

    private static SoundSketch DemonSpawn(int seed, DemonVoice kind)
    {
        float f0 = kind.Pitch;
        var s = new SoundSketch(1.3f, seed);
        var r = new Random(seed);
        // Seven bubbles, each bending up to 2.2 times its start pitch of 150 to 400 Hz. They come
        // 90 ms apart with up to 40 ms of jitter, so they sound irregular yet stay in order.
        for (int i = 0; i < 7; i++)
        {
            float at = i * 0.09f + (float)r.NextDouble() * 0.04f;
            float f = 150f + (float)r.NextDouble() * 250f;
            s.Tone(at, 0.09f, f, f * 2.2f, 0.35f, Wave.Sine, decay: 0.03f);
        }
        s.Noise(0f, 0.7f, 400f, 900f, 0.4f, q: 0.7f, attack: 0.05f, decay: 0.25f);
        // Its own seed keeps the growl's random detail apart from the water's. Mixed in at 0.55 s,
        // its 0.7 s end at 1.25 s, just inside the sketch. It arrives already driven, so the water
        // around it stays undistorted.
        var growl = Growl(seed + 1, kind, 0.7f, kind.SpawnRise);
        Add(s, growl, 0.55f, 0.7f);
        s.Tone(0f, 1.2f, f0 * 0.5f, f0 * 0.6f, 0.3f, Wave.Sine, attack: 0.3f, decay: 0.5f);
        return s;
    }

    /// <summary>
    /// Both tones slide from high above the demon's pitch to below it, 190 to 57 Hz for the walker,
    /// and keep their ratio of 1.5 on the way. The low noise at 0.9 s is the sea closing over it.
    /// </summary>
    private static SoundSketch DemonDeath(int seed, DemonVoice kind)
    {
        var (f0, rough, wave) = (kind.Pitch, kind.Roughness, kind.Wave);
        var s = new SoundSketch(1.6f, seed);
        s.Noise(0f, 1.3f, 2500f, 800f, 0.55f, q: 0.6f, attack: 0.01f, decay: 0.5f, crackle: 35f);
        s.Tone(0f, 1.1f, f0 * 2f, f0 * 0.6f, 0.5f, wave, attack: 0.02f, decay: 0.4f, vibratoHz: rough, vibratoDepth: 0.1f);
        s.Tone(0.05f, 1f, f0 * 3f, f0 * 0.9f, 0.2f, wave, attack: 0.02f, decay: 0.35f, vibratoHz: rough * 1.5f, vibratoDepth: 0.1f);
        s.Noise(0.9f, 0.6f, 600f, 200f, 0.5f, q: 0.5f, attack: 0.01f, decay: 0.15f);
        return s.Drive(2f);
    }

    /// <summary>
    /// The growl leads and the blow lands at 0.25 s, while it is still sounding; the blow's 0.6 s
    /// end at 0.85 s, inside the sketch. Different seed offsets keep the two parts from sharing one
    /// random sequence.
    /// </summary>
    private static SoundSketch Attack(int seed, DemonVoice kind, bool wood)
    {
        var s = new SoundSketch(0.9f, seed);
        Add(s, Growl(seed + 3, kind, 0.45f, 1.3f), 0f, 0.8f);
        var hit = Impact(seed + 5, wood ? 90f : 60f, 0.6f, wood);
        Add(s, hit, 0.25f, 1f);
        return s;
    }

    private static SoundSketch SpiritSpawn(int seed, SpiritChime kind)
    {
        var s = new SoundSketch(1.2f, seed);
        switch (kind)
        {
            case SpiritChime.RisingBell:
                s.Tone(0f, 1.2f, Midi(72), Midi(79), 0.35f, Wave.Sine, attack: 0.3f, decay: 0.5f, vibratoHz: 4f, vibratoDepth: 0.01f);
                s.Bell(0.2f, 1f, Midi(84), 0.2f, 2f, 0.8f);
                break;
            case SpiritChime.TwoNotes:
                s.Tone(0f, 0.6f, Midi(76), Midi(76), 0.35f, Wave.Sine, attack: 0.1f, decay: 0.3f, vibratoHz: 6f, vibratoDepth: 0.02f);
                s.Tone(0.4f, 0.8f, Midi(81), Midi(81), 0.35f, Wave.Sine, attack: 0.1f, decay: 0.3f, vibratoHz: 6f, vibratoDepth: 0.02f);
                break;
            // Serves Triple and also any value outside the enum: three bells a minor third apart
            // (84, 87, 90), 80 ms between them.
            default:
                for (int i = 0; i < 3; i++) s.Bell(i * 0.08f, 0.6f, Midi(84 + i * 3), 0.3f, 3.5f, 1f);
                break;
        }
        return s;
    }

    /// <summary>
    /// Mixes part into the samples of into, starting at a time in seconds, by adding rather than
    /// replacing. A part that runs past the end is cut there without an error, so callers size the
    /// target first. The time must not be negative, since the index would then start below zero.
    /// </summary>
    private static void Add(SoundSketch into, SoundSketch part, float at, float gain)
    {
        var dst = into.Samples;
        var src = part.Samples;
        // The cast drops any fraction of a sample, so the part may start up to one sample early,
        // which is not audible.
        int offset = (int)(at * AudioFormat.SampleRate);
        for (int i = 0; i < src.Length && offset + i < dst.Length; i++) dst[offset + i] += src[i] * gain;
    }
}
