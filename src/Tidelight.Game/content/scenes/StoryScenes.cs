using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.Timeline;
using Tidelight.Engine.UI;
using Tidelight.Game.Story;
using Tidelight.Game.Text;

namespace Tidelight.Game.Content;

/// <summary>
/// The levels that tell the story: the tutorial (0-0) and the final level (the last of area 4) get their scripted
/// events, cut-scenes and interface on top of the ordinary level.
/// </summary>
public static class StoryScenes
{
    public const string TutorialLevel = "0-0";
    public const string FinalLevel = "4-3";

    /// <summary>Adds the story to the level just built, if it is one of the two that have one.</summary>
    public static void Attach(string level, LevelScene.Parts parts)
    {
        if (parts.File is null) return;
        if (level == TutorialLevel) TutorialScene.Attach(parts);
        else if (level == FinalLevel) FinalLevelScene.Attach(parts);
    }

    /// <summary>The canvas the level's panel and HUD are drawn on.</summary>
    internal static Transform Canvas() => (Find.ByName("Control Canvas") ?? new GameObject("Control Canvas")).Transform;

    /// <summary>
    /// A cut-scene camera drawn over the level's camera while it is active, and the point it looks at; both under one
    /// rig, so a shot can be placed round anything by moving the rig.
    /// </summary>
    internal static (GameObject Rig, GameObject Camera, GameObject Look) CameraRig(string name)
    {
        var rig = new GameObject(name + " Rig");
        var cameraObject = new GameObject(name + " Camera", rig.Transform);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.FarClipPlane = 400f;
        camera.BackgroundColor = Models.Night;
        camera.Depth = 10f;
        var look = new GameObject(name + " Look", rig.Transform);
        cameraObject.AddComponent<CutSceneCamera>().target = look.Transform;
        cameraObject.SetActive(false);
        return (rig, cameraObject, look);
    }

    /// <summary>A move through the given points (seconds, local position), easing in and out at each.</summary>
    internal static TransformTrack Path(string binding, params (float Time, Vector3 At)[] keys)
    {
        var track = new TransformTrack(binding);
        track.Curves.PositionX = new AnimationCurve([.. keys.Select(k => new Keyframe(k.Time, k.At.X))]);
        track.Curves.PositionY = new AnimationCurve([.. keys.Select(k => new Keyframe(k.Time, k.At.Y))]);
        track.Curves.PositionZ = new AnimationCurve([.. keys.Select(k => new Keyframe(k.Time, k.At.Z))]);
        return track;
    }

    /// <summary>A black cover over the whole screen, faded by its animator-free alpha ramp, for the cut to black.</summary>
    internal static GameObject Black(Transform canvas, string name)
    {
        var go = new GameObject(name, canvas);
        go.AddComponent<UiElement>().Stretch(-20f);
        var image = go.AddComponent<UiImage>();
        image.Color = new Rgba(0f, 0f, 0f, 1f);
        go.SetActive(false);
        return go;
    }

    /// <summary>A line spoken at a time of the timeline, in the language chosen when it is spoken.</summary>
    internal static CallbackTrack Line(this CallbackTrack track, float time, bool boat, string key, float seconds) => track.At(time, _ =>
    {
        if (boat) StoryDialogue.Boat(Texts.Get(key), seconds);
        else StoryDialogue.Lighthouse(Texts.Get(key), seconds);
    });
}
