using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Navigation;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Beam;
using Tidelight.Game.Characters;
using Tidelight.Game.Controls;
using Tidelight.Game.Events;

namespace Tidelight.Game.Tests.Controls;

/// <summary>
/// A lighthouse with its beam pivot, beam mesh, hit detection, beam camera and keeper, driven by direct button calls.
/// Frames are 1/64 s, so the 0.25 s phases are 16 frames. Every bus event is logged by frame as "frame:Name".
/// </summary>
public sealed class LightHouseFixture : IDisposable
{
    public readonly HeadlessHost host = new(1f / 64f);
    public readonly LightHouseController lighthouse;
    public readonly GameObject pivot;
    public readonly LightBeamDeformer deformer;
    public readonly LightBeam beam;
    public readonly Camera cam;
    public readonly Animator keeper;
    public readonly List<string> events = [];
    public int frame;
    private readonly Driver driver;

    public void Dispose() => host.Dispose();

    public LightHouseFixture(AnimationCurve? windUp = null, AnimationCurve? windDown = null, Action<LightHouseController>? configure = null)
    {
        NavigationSurface.Current.Bounds = new NavRect(-50f, -50f, 50f, 50f);
        var go = new GameObject("Lighthouse");
        // Fields are set before the first frame, which is where the lighthouse reads them.
        lighthouse = go.AddComponent<LightHouseController>();
        pivot = new GameObject("Beam pivot", go.Transform);
        deformer = new GameObject("Beam mesh", pivot.Transform).AddComponent<LightBeamDeformer>();
        beam = pivot.AddComponent<LightBeam>();
        cam = new GameObject("Beam camera", pivot.Transform).AddComponent<Camera>();
        keeper = new GameObject("Keeper", go.Transform).AddComponent<Animator>();
        keeper.Controller = new AnimatorController("Keeper").AddBool("CrankLeft").AddBool("CrankRight").AddTrigger("Hit").AddTrigger("Die");
        beam.cam = cam;
        lighthouse.lightBeamController = pivot;
        lighthouse.lightDeformer = deformer;
        lighthouse.lightBeam = beam;
        lighthouse.cam = cam;
        lighthouse.characterAnim = keeper;
        lighthouse.windUp = windUp ?? AnimationCurve.Constant(0f, 1f, 1f);
        lighthouse.windDown = windDown ?? AnimationCurve.Constant(0f, 1f, 1f);
        configure?.Invoke(lighthouse);
        driver = new GameObject("Driver").AddComponent<Driver>();
        EventBus.AddListener<BaseEvent>((_, e) => events.Add($"{frame}:{e.GetType().Name}"), false);
    }

    /// <summary>Runs a frame whose every-frame hooks make <paramref name="calls"/>, as input arriving in that frame would.</summary>
    public void Frame(Action? calls = null)
    {
        driver.calls = calls;
        host.Step();
        frame++;
    }

    /// <summary>Heading of a transform in degrees, signed: positive to the right of +z.</summary>
    public static float Yaw(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    /// <summary>Heading of a transform relative to its parent, signed.</summary>
    public static float LocalYaw(Transform t)
    {
        var f = Vector3.Transform(Vector3.UnitZ, t.LocalRotation);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private sealed class Driver : Component
    {
        public Action? calls;

        protected override void OnUpdate()
        {
            var pending = calls;
            calls = null;
            pending?.Invoke();
        }
    }
}
