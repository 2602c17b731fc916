using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Navigation;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;
using Tidelight.Engine.UI;
using Tidelight.Game.Beam;
using Tidelight.Game.Controls;

namespace Tidelight.Game.Content;

/// <summary>
/// The lighthouse every scene plays with: the striped tower with its solid foot, the real controller, the lamp pivot
/// with the shaft of light, the beam camera whose view volume decides hits, the drawn beam on the water and the
/// keeper on the gallery cranking the lamp. Eased turns turn the tower itself, steady turns the lamp pivot.
/// </summary>
public static class LighthouseAssembly
{
    /// <summary>What one lighthouse is made of, for the scene that builds it to wire up and tune.</summary>
    public sealed record Parts(
        GameObject Tower,
        LightHouseController Controller,
        CapsuleCollider Solid,
        GameObject Pivot,
        GameObject Shaft,
        Camera BeamCamera,
        LightBeam Beam,
        LightBeamDeformer Deformer,
        BeamGlow Glow,
        Animator Keeper);

    /// <summary>How far the drawn beam reaches over the water.</summary>
    public const float BeamLength = 42f;

    /// <summary>
    /// Builds the lighthouse at <paramref name="position"/> with its beam pointing <paramref name="heading"/> degrees
    /// clockwise from +z. With <paramref name="wayPoints"/> it gets a navigation agent and walks them in order.
    /// </summary>
    public static Parts Build(Material lit, Vector3 position, float heading, IReadOnlyList<Vector3>? wayPoints = null)
    {
        var tower = Models.Lighthouse(lit, position);
        var solid = tower.AddComponent<CapsuleCollider>();
        solid.Radius = 1.6f;
        solid.Height = 9f;
        solid.Center = new Vector3(0f, 4.5f, 0f);

        var controller = tower.AddComponent<LightHouseController>();
        controller.rotationSpeed = 55f;
        // Narrow enough that the focused ray burns what it is drawn over, and no more.
        controller.focusBeam = 3f;
        controller.windUp = AnimationCurve.EaseInOut(0f, 0.15f, 1f, 1f);
        controller.windDown = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
        // A short ease out, so letting go stops the beam within a few degrees of where it was.
        controller.windDownTime = 0.18f;
        if (wayPoints is { Count: > 0 })
        {
            // It walks without turning, so the beam keeps pointing where its player left it.
            tower.AddComponent<NavAgent>().UpdateRotation = false;
            for (int i = 0; i < wayPoints.Count; i++)
            {
                var point = new GameObject("Lighthouse Waypoint " + (i + 1));
                point.Transform.Position = wayPoints[i];
                controller.wayPoints.Add(point.Transform);
            }
        }

        var pivot = new GameObject("Lamp Pivot", tower.Transform);
        pivot.Transform.LocalEulerAngles = new Vector3(0f, heading, 0f);
        controller.lightBeamController = pivot;

        // The shaft from the lamp down to the water, landing on the deformer's light on the water near its start.
        var shaft = Models.LightBeam(pivot.Transform, 0f, landing: 6.5f, halfAngle: 14f);

        var beamCameraObject = new GameObject("Beam Camera", pivot.Transform);
        beamCameraObject.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var beamCamera = beamCameraObject.AddComponent<Camera>();
        // Measures only: an empty viewport draws nothing. Its width is twice its height, so the volume spans the
        // drawn wedge across and still reaches targets standing on the water.
        beamCamera.Rect = new ViewportRect(0f, 0f, 0f, 0f);
        beamCamera.Aspect = MathF.Tan(14f * MathUtil.Deg2Rad) / MathF.Tan(7f * MathUtil.Deg2Rad);
        beamCamera.NearClipPlane = 1.2f;
        beamCamera.FarClipPlane = BeamLength + 3f;
        var beam = beamCameraObject.AddComponent<LightBeam>();
        beam.cam = beamCamera;
        beam.collisionLayer = LayerMask.FromLayers(GameLayers.Rock, GameLayers.Target);
        controller.cam = beamCamera;
        controller.lightBeam = beam;

        // The drawn beam's points are world positions and its mesh object sits at the locator: the locator only lifts it
        // above the crests of the swell, so it stays at the world origin's column however far the lighthouse walks.
        var locator = new GameObject("Beam Locator");
        locator.Transform.Position = new Vector3(0f, 0.45f, 0f);
        var deformerObject = new GameObject("Light Beam Deformer", pivot.Transform);
        var deformer = deformerObject.AddComponent<LightBeamDeformer>();
        deformer.nearRenderLimit = 1.9f;
        deformer.lightBeamWidth = 1.4f;
        deformer.lightBeamLength = BeamLength;
        deformer.shadowLayers = LayerMask.FromLayers(GameLayers.Rock);
        deformer.lighthouseBeamLocator = locator.Transform;
        deformer.lightBeamMaterial = new Material(ShaderKind.LightOnWater, "Beam On The Water") { Color = Rgba.White };
        controller.lightDeformer = deformer;
        var glow = deformerObject.AddComponent<BeamGlow>();
        glow.deformer = deformer;
        glow.lighthouse = controller;
        glow.shaft = shaft.Transform;
        glow.colour = Models.Warm;

        var keeper = Models.Keeper(lit, tower.Transform);
        keeper.Transform.LocalPosition = new Vector3(0.55f, Models.GalleryHeight, -0.62f);
        keeper.Transform.LocalEulerAngles = new Vector3(0f, -35f, 0f);
        var keeperAnim = keeper.AddComponent<Animator>();
        keeperAnim.Controller = KeeperAnimations.Controller;
        controller.characterAnim = keeperAnim;
        return new Parts(tower, controller, solid, pivot, shaft, beamCamera, beam, deformer, glow, keeperAnim);
    }
}
