using System.Numerics;
using Tidelight.Engine.Audio;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using Tidelight.Game.Sound;

namespace Tidelight.Game.Content;

/// <summary>
/// Plays every sound of the bank in turn, one every <see cref="SoundParade.spacing"/> seconds, with its name on
/// screen; loops are stopped before the next one. With the desktop's <c>--audio-out</c> it makes a recording of the
/// whole bank to measure. The score is silent while the sounds play, then each theme of the pace plays for
/// <see cref="SoundParade.themeLength"/> seconds.
/// </summary>
public static class SoundCheckScene
{
    public const string Name = "SoundCheck";

    public static void Build(Scene scene)
    {
        Models.NightCamera(new Vector3(0f, 25f, -23f), new Vector3(0f, 0f, 3f), 45f);
        Models.Moonlight();
        Models.Sea(new Vector3(-40f, 0f, -20f), 80f, 70f, 40, 36);

        var canvas = new GameObject("Sound Check Canvas");
        canvas.AddComponent<Canvas>();
        var label = new GameObject("Now Playing", canvas.Transform);
        label.AddComponent<UiElement>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 60f), new Vector2(0.5f, 0.5f));
        label.AddComponent<Devtools.DeveloperText>();
        var text = label.AddComponent<UiText>();
        text.FontSize = 36;
        text.Align = TextAlign.Center;
        text.Color = new Rgba(0.9f, 0.92f, 1f, 1f);

        var parade = new GameObject("Sound Parade").AddComponent<SoundParade>();
        parade.label = text;
        parade.names.AddRange(KelpSoundbank.EventNames(CharacterKinds.Sounds));
    }
}

/// <summary>Posts each name of <see cref="names"/> in turn and shows it; a loop is stopped after <see cref="loopLength"/> seconds.</summary>
public sealed class SoundParade : Component
{
    public readonly List<string> names = [];
    public float spacing = 2.5f;
    public float loopLength = 1.8f;
    public float startDelay = 0.5f;
    public float themeLength = 6f;
    public UiText? label;

    private int next;
    private int theme;
    private string? loopPlaying;
    private float loopStopAt;

    protected override void OnFirstFrame() => SoundEngine.SetGlobalParameter("LevelPace", 0f);

    protected override void OnUpdate()
    {
        float now = Time.Now;
        float themesStart = startDelay + names.Count * spacing;
        if (next >= names.Count && theme < 10 && now >= themesStart + theme * themeLength)
        {
            theme++;
            SoundEngine.SetGlobalParameter("LevelPace", theme);
            if (label is not null) label.Text = $"LevelPace {theme}";
        }
        if (loopPlaying is not null && now >= loopStopAt)
        {
            SoundEngine.StopEvent(loopPlaying, GameObject);
            loopPlaying = null;
        }
        if (next >= names.Count || now < startDelay + next * spacing) return;
        string name = names[next++];
        SoundEngine.PostEvent(name, GameObject);
        if (label is not null) label.Text = $"{next}/{names.Count}  \u201c{name}\u201d";
        var audio = AudioSystem.Of(World);
        if (audio?.GetDefinition(name)?.Loop == true)
        {
            loopPlaying = name;
            loopStopAt = now + loopLength;
        }
    }
}
