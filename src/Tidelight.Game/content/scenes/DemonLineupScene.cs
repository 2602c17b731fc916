using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Level;

namespace Tidelight.Game.Content;

/// <summary>
/// Every demon kind standing still in a row on one area's sea, under that area's night, seen from the framing camera's
/// usual height, away from the lamp (where a demon is hardest to see). "DemonLineup-N" shows area N's sea with the
/// demons; "DemonLineup-N-Bare" the same sea at the same moment without them, so a picture of each can be told apart
/// pixel by pixel: what differs is the demons, and the bare picture is the water behind them. "DemonLineup-N-Skin"
/// shows the demons' skin alone (no eyes, glow or mask), so the difference is their bodies and nothing else.
/// </summary>
public static class DemonLineupScene
{
    public const string Prefix = "DemonLineup-";
    public const string BareSuffix = "-Bare", SkinSuffix = "-Skin";

    public enum Variant { Whole, Bare, Skin }

    /// <summary>The areas with a sea of their own.</summary>
    public const int Areas = 5;

    /// <summary>The kinds from left to right, each in its own fifth of the picture.</summary>
    public static readonly string[] Kinds = ["walker", "charger", "converter", "lurker", "tank"];

    /// <summary>Metres between two demons of the row.</summary>
    public const float Spacing = 6.6f;

    private const string SkinMaterial = "Demon Skin";

    /// <summary>The camera's height along its arm: the middle of a level's zoom range.</summary>
    public const float CameraDistance = 24f;

    public static string Name(int area, Variant variant = Variant.Whole) => Prefix + area.ToString(System.Globalization.CultureInfo.InvariantCulture) +
        variant switch { Variant.Bare => BareSuffix, Variant.Skin => SkinSuffix, _ => "" };

    public static void Register(SceneSystem scenes)
    {
        for (int area = 0; area < Areas; area++)
        {
            int a = area;
            foreach (var variant in Enum.GetValues<Variant>())
            {
                var v = variant;
                GameScenes.Add(scenes, Name(a, v), _ => Build(a, v));
            }
        }
    }

    public static void Build(int area, Variant variant)
    {
        var errors = new List<string>();
        var look = AreaLook.Load(area, errors);
        foreach (var error in errors) Log.Error(error);
        var (framing, camera) = Stage.FramingCamera();
        // A still view: nothing here for the framing to follow.
        framing.Enabled = false;
        camera.BackgroundColor = look.Sky;
        camera.Transform.LocalPosition = new Vector3(0f, CameraDistance, 0f);
        Models.Moonlight(AreaLook.Colour(look.moon.colour), look.moon.intensity, AreaLook.Colour(look.moon.ambient), look.fog);
        var water = new LevelFile.WaterSettings();
        Models.Sea(new Vector3(-water.width / 2f, 0f, -water.depth / 2f), water.width, water.depth, 120, 120, water.waveHeight * look.sea.waveHeight,
            AreaLook.Colour(look.sea.colour), look.sea.specular, look.sea.waveLength, look.sea.speed);
        if (variant == Variant.Bare) return;
        Func<Transform, GameObject>[] models = [Models.WalkerModel, Models.ChargerModel, Models.ConverterModel, Models.LurkerModel, Models.TankModel];
        for (int i = 0; i < models.Length; i++)
        {
            var demon = new GameObject("Lineup " + Kinds[i]);
            demon.Transform.Position = new Vector3((i - (models.Length - 1) / 2f) * Spacing, 0f, 0f);
            // Turned three-quarters towards the camera, as a demon heading for the lighthouse or the boat mostly is.
            demon.Transform.LocalEulerAngles = new Vector3(0f, 200f, 0f);
            var model = models[i](demon.Transform);
            if (variant != Variant.Skin) continue;
            foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                if (renderer.Material?.Name != SkinMaterial) renderer.Enabled = false;
        }
    }
}
