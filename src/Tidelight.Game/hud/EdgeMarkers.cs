using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using Tidelight.Game.Cameras;
using Tidelight.Game.Characters;

namespace Tidelight.Game.Hud;

/// <summary>
/// A mark at the edge of the open picture for every spirit and demon the players cannot see: one beyond the picture's
/// edge, or under the players' panels and buttons at the bottom or the level's bar at the top. The mark stands where the
/// character would come into the open, a dot in its colour (pale blue for a spirit, flame orange while the beam burns
/// it, violet for a demon) with a point
/// towards it, so a spirit drifting under the panels or a demon walking up under them is never a surprise. Made once
/// as a pool; a frame moves the marks and makes nothing.
/// </summary>
public sealed class EdgeMarkers : Component
{
    /// <summary>The marks, each with its halo, its dot and its point as its children.</summary>
    public UiElement[] marks = [];

    /// <summary>The framing camera, whose band at the bottom counts as hidden as well as the panels do.</summary>
    public MidwayCam? framing;

    /// <summary>Canvas units at the bottom the panels and buttons cover, and at the top the level's bar covers.</summary>
    public float bottomCover = 182f, topCover = 58f;

    public static readonly Rgba SpiritColour = new(0.65f, 0.92f, 1f, 0.95f);
    public static readonly Rgba DemonColour = new(0.78f, 0.5f, 0.92f, 0.95f);
    public static readonly Rgba DemonPoint = new(1f, 0.68f, 0.15f, 0.95f);

    /// <summary>A spirit out of sight that the beam is burning: the flame's orange, pulsing, so the keeper sees where.</summary>
    public static readonly Rgba BurningColour = new(1f, 0.42f, 0.08f, 0.95f);

    public const float MarkSize = 18f, RimSize = 32f, PointSize = 13f, PointReach = 19f;

    /// <summary>How many marks show now.</summary>
    public int Shown { get; private set; }

    private UiImage[] rims = [];
    private UiImage[] faces = [];
    private UiImage[] points = [];
    private UiElement[] pointElements = [];
    private Canvas? canvas;

    public static EdgeMarkers Build(GameObject canvasRoot, MidwayCam? framing, int pool = 16)
    {
        var go = new GameObject("Edge Marks", canvasRoot.Transform);
        go.AddComponent<UiElement>().Stretch();
        var markers = go.AddComponent<EdgeMarkers>();
        markers.framing = framing;
        markers.marks = new UiElement[pool];
        markers.rims = new UiImage[pool];
        markers.faces = new UiImage[pool];
        markers.points = new UiImage[pool];
        markers.pointElements = new UiElement[pool];
        for (int i = 0; i < pool; i++)
        {
            var mark = new GameObject("Edge Mark", go.Transform);
            // Room for the point all round: the halo, the dot and the point are the mark's children.
            float room = 2f * (PointReach + PointSize);
            var element = mark.AddComponent<UiElement>().Place(Vector2.Zero, Vector2.Zero, new Vector2(room, room));
            var halo = new GameObject("Edge Mark Halo", mark.Transform);
            halo.AddComponent<UiElement>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(RimSize, RimSize));
            var rim = halo.AddComponent<UiImage>();
            rim.Shape = UiShape.Circle;
            markers.rims[i] = rim;
            var face = new GameObject("Edge Mark Face", mark.Transform);
            face.AddComponent<UiElement>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(MarkSize, MarkSize));
            var faceImage = face.AddComponent<UiImage>();
            faceImage.Shape = UiShape.Circle;
            var point = new GameObject("Edge Mark Point", mark.Transform);
            markers.pointElements[i] = point.AddComponent<UiElement>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PointSize, PointSize));
            var pointImage = point.AddComponent<UiImage>();
            markers.marks[i] = element;
            markers.faces[i] = faceImage;
            markers.points[i] = pointImage;
            mark.SetActive(false);
        }
        return markers;
    }

    protected override void OnLateUpdate()
    {
        int shown = 0;
        var camera = Camera.Main;
        if (camera is not null)
        {
            var screen = World.Input.ScreenSize;
            canvas ??= GetComponentInParent<Canvas>();
            float scale = canvas?.ScaleFor(screen) ?? 1f;
            if (screen.X > 0f && screen.Y > 0f && scale > 0f)
            {
                // The open picture, in window pixels (y down), with room for a whole mark inside it.
                float bandTop = screen.Y - bottomCover * scale;
                if (framing is not null) bandTop = MathF.Min(bandTop, screen.Y * (1f - framing.bottomInset * 0.5f));
                float pad = (PointReach + PointSize) * scale + 2f;
                var min = new Vector2(pad, topCover * scale + pad);
                var max = new Vector2(screen.X - pad, bandTop - pad);
                if (max.X > min.X && max.Y > min.Y)
                {
                    var toCamera = camera.WorldToCameraMatrix;
                    float tanV = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
                    float aspect = camera.GetAspect(screen);
                    var characters = CurrentCharacterList.currentCharacters;
                    for (int i = 0; i < characters.Count && shown < marks.Length; i++)
                        if (Hidden(characters[i], out var at)) Show(shown++, characters[i], at);
                    var spawning = CurrentCharacterList.currentlySpawningCharacters;
                    for (int i = 0; i < spawning.Count && shown < marks.Length; i++)
                        if (!characters.Contains(spawning[i]) && Hidden(spawning[i], out var at)) Show(shown++, spawning[i], at);

                    bool Hidden(Character? character, out Vector2 pixel)
                    {
                        pixel = default;
                        if (character is null || !character || !character.IsAlive) return false;
                        if (character is Spirit { isOnBoat: true } or Spirit { goingToLighthouse: true }) return false;
                        var c = Vector3.Transform(character.Transform.Position, toCamera);
                        if (c.Z <= 0.01f) return false;
                        pixel = new Vector2((c.X / (c.Z * tanV * aspect) + 1f) * 0.5f * screen.X, (1f - c.Y / (c.Z * tanV)) * 0.5f * screen.Y);
                        return pixel.X < min.X || pixel.X > max.X || pixel.Y < min.Y || pixel.Y > max.Y;
                    }

                    void Show(int index, Character character, Vector2 pixel)
                    {
                        bool demon = character is Demon, burning = !demon && character.isBeingHitByLight;
                        var at = Vector2.Clamp(pixel, min, max);
                        var towards = pixel - at;
                        float length = towards.Length();
                        towards = length > 1e-3f ? towards / length : new Vector2(0f, 1f);
                        var mark = marks[index];
                        // Canvas units from the bottom-left corner, y up.
                        mark.AnchoredPosition = new Vector2(at.X / scale, (screen.Y - at.Y) / scale);
                        var colour = demon ? DemonColour : burning ? BurningColour : SpiritColour;
                        // A soft halo round a bright dot, as the spirits' own glow looks on the dark sea; a burning
                        // spirit's halo throbs.
                        rims[index].Color = colour.WithAlpha(burning ? 0.35f + 0.3f * MathF.Sin(Time.Now * 12f) : 0.35f);
                        faces[index].Color = colour;
                        points[index].Color = demon ? DemonPoint : colour;
                        var pointElement = pointElements[index];
                        pointElement.AnchoredPosition = new Vector2(towards.X, -towards.Y) * PointReach;
                        // A square turned to stand on its corner, its corner towards the character.
                        pointElement.Rotation = MathF.Atan2(-towards.Y, towards.X) * MathUtil.Rad2Deg + 45f;
                        if (!mark.GameObject.ActiveSelf) mark.GameObject.SetActive(true);
                    }
                }
            }
        }
        for (int i = shown; i < marks.Length; i++)
            if (marks[i].GameObject.ActiveSelf) marks[i].GameObject.SetActive(false);
        Shown = shown;
    }
}
