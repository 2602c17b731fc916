/*
 * Runs the light beam's hit pass in a headless world and checks which targets it tells, in what
 * order, and how much health they lose. HitPassFixture builds the beam, its camera and the
 * targets. Demons and the boat write into one shared log, which Frame clears before it steps the
 * host once and joins into a string to compare. A case may change the scene after its first frame.
 * The allocation test does without the fixture and calls the pass directly.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Beam;
using Tidelight.Game.Characters;
using Tidelight.Game.Controls;
using Tidelight.Game.Events;
using Tidelight.Game.Tests.Characters;

namespace Tidelight.Game.Tests.Beam;

/// <summary>A boat that logs what the beam tells it into the demons' log.</summary>
public sealed class ProbeBoat : BoatController
{
    public List<string>? log;

    /// <summary>
    /// Logs before the base call, so the entry stands ahead of anything the base method sets off.
    /// </summary>
    public override void HitByLight(float power) { log?.Add("Boat:Hit"); base.HitByLight(power); }
    public override void StartedHitByLight() { log?.Add("Boat:Started"); base.StartedHitByLight(); }
    public override void StoppedHitByLight() { log?.Add("Boat:Stopped"); base.StoppedHitByLight(); }
}

/// <summary>
/// The beam and its 60° camera at the origin, looking along +z; targets on layer 8, walls on layer 9, both in the
/// beam's mask. Frames are 1/16 s, so an unfocused beam takes 0.125 health a frame.
/// </summary>
public sealed class HitPassFixture : IDisposable
{
    public const int WallLayer = 9;
    public const int OtherLayer = 10;

    public readonly CharacterFixture characters = new();
    public readonly LightBeam beam;
    public readonly Dictionary<string, IGetHitByLightBeam> targets = [];

    public HitPassFixture()
    {
        var cam = new GameObject("Beam camera").AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 100f;
        beam = new GameObject("Beam").AddComponent<LightBeam>();
        beam.cam = cam;
        // OtherLayer is left out of the mask, so a case can put a collider on it to take it out of
        // the beam's reach.
        beam.collisionLayer = LayerMask.FromLayers(CharacterFixture.TargetLayer, WallLayer);
    }

    public List<string> Log => characters.log;

    public void Dispose() => characters.Dispose();

    public void Demon(string name, float x, float z) => targets[name] = characters.Demon(name, new Vector3(x, 0, z));

    public void Boat(float x, float z)
    {
        var go = new GameObject("Boat") { Layer = CharacterFixture.TargetLayer };
        go.Transform.Position = new Vector3(x, 0, z);
        go.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1f, 3f);
        var boat = go.AddComponent<ProbeBoat>();
        boat.log = Log;
        targets["Boat"] = boat;
    }

    /// <summary>
    /// Spans x ±3 and y ±1 with its near face 0.25 short of z, so Wall(5) cuts a sea-level ray to a
    /// demon at z = 10.
    /// </summary>
    public void Wall(float z)
    {
        var go = new GameObject($"Wall at {z}") { Layer = WallLayer };
        go.Transform.Position = new Vector3(0, 0, z);
        go.AddComponent<BoxCollider>().Size = new Vector3(6f, 2f, 0.5f);
    }

    /// <summary>
    /// Syncs at once, so that the physics world has the collider at its new place before the next
    /// frame's rays.
    /// </summary>
    public void Move(string name, float x, float z)
    {
        targets[name].GetTransform().Position = new Vector3(x, 0, z);
        PhysicsWorld.Current.SyncTransforms();
    }

    public float Health(string name) => ((Character)targets[name]).health;

    /// <summary>Runs one frame and returns the beam calls made in it, space-separated.</summary>
    public string Frame()
    {
        Log.Clear();
        characters.host.Step();
        return string.Join(" ", Log);
    }
}

public class LightBeamTests
{
    /// <summary>
    /// Frames[i] holds the calls expected in frame i + 1, and an empty string means none.
    /// AfterFirstFrame runs between the first and second entries. With A moved to x = 30 the frames
    /// read "A:Hit A:Started", "A:Stopped" and "", where the last one shows that the stop is not
    /// repeated.
    /// </summary>
    public record Case(string Name, Action<HitPassFixture> Setup, string[] Frames, Action<HitPassFixture>? AfterFirstFrame = null)
    {
        public override string ToString() => Name;
    }

    // Each case starts with the demons living (their zero spawn phase ends in the first frame, before the beam sees
    // them: first-frame hooks run ahead of every-frame hooks). Frames: the calls expected in each following frame.
    public static TheoryData<Case> Cases =>
    [
        new("a clear line lights: hit before started, then hits alone",
            f => f.Demon("A", 0, 10), ["A:Hit A:Started", "A:Hit", "A:Hit"]),
        new("a wall between stops it",
            f => { f.Demon("A", 0, 10); f.Wall(5); }, ["", ""]),
        new("a demon in front does not shield the one behind",
            f => { f.Demon("Near", 0, 5); f.Demon("Far", 0, 10); }, ["Near:Hit Near:Started Far:Hit Far:Started", "Near:Hit Far:Hit"]),
        new("a raised lamp: the ray ends at the target on the sea plane, short of a wall just behind it",
            f => { f.beam.Transform.Position = new Vector3(0, 10, 0); f.Demon("A", 0, 10); f.Wall(10.7f); },
            ["A:Hit A:Started", "A:Hit"]),
        new("outside the view volume nothing is lit",
            f => f.Demon("A", 30, 2), ["", ""]),
        new("a collider off the beam's layers is never lit",
            f => { f.Demon("A", 0, 10); ((Component)f.targets["A"]).GameObject.Layer = HitPassFixture.OtherLayer; }, ["", ""]),
        new("the segment ends at the target's position, short of a collider beyond it",
            f => { f.Demon("A", 0, 10); ((Component)f.targets["A"]).GetComponent<SphereCollider>()!.Center = new Vector3(0, 0, 3); },
            ["", ""]),
        new("a killing hit still gets its started notification, and the dead are not visited again",
            f => { f.Demon("A", 0, 10); f.Demon("B", 0, 12); ((Character)f.targets["A"]).health = 0.1f; },
            ["A:Hit A:Die A:Started B:Hit B:Started", "B:Hit"]),
        new("the boat comes last, after characters made after it",
            f => { f.Boat(0, 8); f.Demon("A", 0, 10); }, ["A:Hit A:Started Boat:Hit Boat:Started", "A:Hit Boat:Hit"]),
        new("a disabled boat is not lit",
            f => { f.Boat(0, 8); ((Component)f.targets["Boat"]).Enabled = false; f.Demon("A", 0, 10); }, ["A:Hit A:Started"]),
        new("leaving the view: stopped once",
            f => f.Demon("A", 0, 10), ["A:Hit A:Started", "A:Stopped", ""], f => f.Move("A", 30, 2)),
        new("a wall moving in: stopped once",
            f => f.Demon("A", 0, 10), ["A:Hit A:Started", "A:Stopped", ""], f => f.Wall(5)),
        new("a lit collider leaving the beam's layers: stopped on the next frame",
            f => f.Demon("A", 0, 10), ["A:Hit A:Started", "A:Stopped", ""],
            f => ((Component)f.targets["A"]).GameObject.Layer = HitPassFixture.OtherLayer),
        new("the boat leaving the view is told too",
            f => f.Boat(0, 8), ["Boat:Hit Boat:Started", "Boat:Stopped", ""], f => f.Move("Boat", -30, 2)),
    ];

    /// <summary>
    /// In the raised-lamp case the ray falls from height 10 to the sea at z = 10 and ends before
    /// the wall's face at 10.45; carried on, it would be at height −0.45 there and strike the wall.
    /// In the killing-hit case A's 0.1 health is less than one frame's 0.125, so A dies inside its
    /// own hit, and B's calls in the same frame show that the pass still goes on to the next
    /// target.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Hit_pass_tells_each_target_in_order(Case c)
    {
        using var f = new HitPassFixture();
        c.Setup(f);
        // Setup creates and alters colliders outside a frame, so the physics world is brought up
        // to date before the first rays.
        PhysicsWorld.Current.SyncTransforms();
        for (int i = 0; i < c.Frames.Length; i++)
        {
            Assert.Equal(c.Frames[i], f.Frame());
            if (i == 0) c.AfterFirstFrame?.Invoke(f);
        }
    }

    /// <summary>
    /// Three frames at 2 × 1/16 = 0.125 leave 10 − 0.375 = 9.625, and doubling focuspower leaves
    /// 9.25. With a zero delta no health goes, yet the target still counts as lit.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f / 16f, 10f - 3 * 0.125f)]
    [InlineData(2f, 1f / 16f, 10f - 3 * 0.25f)]
    [InlineData(1f, 0f, 10f)]
    public void Lit_targets_lose_power_times_focus_times_delta_each_frame(float focuspower, float frameDelta, float healthLeft)
    {
        using var f = new HitPassFixture();
        f.characters.host.FrameDelta = frameDelta;
        f.beam.focuspower = focuspower;
        f.Demon("A", 0, 10);
        Assert.Equal("A:Hit A:Started", f.Frame());
        f.Frame();
        f.Frame();
        Assert.Equal(healthLeft, f.Health("A"), 4);
        Assert.True(f.targets["A"].isBeingHitByLight);
    }

    [Fact]
    public void Narrowing_the_beam_camera_narrows_what_is_hit()
    {
        using var f = new HitPassFixture();
        f.Demon("A", 2, 10);
        Assert.Equal("A:Hit A:Started", f.Frame());
        // At z = 10 the half-height of the view drops from 5.8 to 0.44, before the aspect widens
        // it, which leaves the demon at x = 2 outside. The pass has to take the view from the
        // camera afresh to notice.
        f.beam.cam!.FieldOfView = 5f;
        Assert.Equal("A:Stopped", f.Frame());
    }

    [Fact]
    public void A_steady_pass_allocates_nothing()
    {
        // Uses a host of its own with plain demons, because writing to the fixture's log would
        // itself allocate.
        using var host = new HeadlessHost(1f / 64f);
        var cam = new GameObject("Beam camera").AddComponent<Camera>();
        var beam = new GameObject("Beam").AddComponent<PassBeam>();
        beam.cam = cam;
        beam.collisionLayer = LayerMask.FromLayers(CharacterFixture.TargetLayer);
        // A row of lit demons, each ray crossing the ones in front of it.
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject($"demon {i}") { Layer = CharacterFixture.TargetLayer };
            go.Transform.Position = new Vector3(0.1f * (i % 3), 0, 5 + i);
            go.AddComponent<SphereCollider>().Radius = 0.5f;
            go.AddComponent<PlainDemon>().spawnTime = 0f;
        }
        // These steps end the spawn phase, and the first pass below takes any one-off allocations,
        // such as buffers growing, before the measured one.
        host.Step(3);
        beam.Pass();
        // Checked before the counter is read, since assertions may allocate. It also shows that
        // the pass has lit targets to work through.
        Assert.All(CurrentCharacterList.currentCharacters, c => Assert.True(c.isBeingHitByLight));

        long before = GC.GetAllocatedBytesForCurrentThread();
        beam.Pass();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Lets the test run the pass outside a host step, so that nothing else in a frame adds to the
    /// allocation count.
    /// </summary>
    private sealed class PassBeam : LightBeam
    {
        public void Pass() => OnUpdate();
    }

    private sealed class PlainDemon : Demon
    {
        public override void FindTargetPosition() { }
    }
}
