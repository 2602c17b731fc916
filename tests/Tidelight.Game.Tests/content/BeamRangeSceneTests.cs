/*
 * Runs the beam range scene in a headless host and checks the lamp, the drawn beam, the burning
 * targets and the clean-up at shutdown. LoadRange gives a stepped, active scene; tests then press
 * keys or turn the beam, step the host, and read the results from the live components. The
 * character, hiding place and event registries are static and shared between tests, so every host
 * and fixture here is disposed before its test ends.
 */
using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Beam;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;
using Tidelight.Game.Controls;
using Tidelight.Game.Events;
using Tidelight.Game.Tests.Beam;
using Tidelight.Game.Tests.Characters;
using Tidelight.Engine.Particles;
using Tidelight.Game.Water;

namespace Tidelight.Game.Tests.Content;

public class BeamRangeSceneTests
{
    // The registries live for the run; every earlier test's world was shut down, which emptied them.
    private static HeadlessHost LoadRange()
    {
        // The scenes are registered before one is loaded by name, and two steps pass before the
        // active scene is checked. The caller owns the returned host and must dispose it, or its
        // objects stay in the static registries for the next test.
        var host = new HeadlessHost();
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(BeamRangeScene.Name);
        host.Step(2);
        Assert.Equal(BeamRangeScene.Name, host.World.Scenes.Active.Name);
        return host;
    }

    [Fact]
    public void Shutting_the_range_down_empties_every_registry_the_game_keeps_for_the_run()
    {
        // Dispose is called by hand in the middle of the test and again by this using at the end,
        // so a second Dispose has to be harmless.
        using var host = LoadRange();
        var boat = new GameObject("Boat").AddComponent<BoatController>();
        // A spawn time of 0 puts this demon among the current characters within the three steps
        // below, while the one with 30 is still spawning, so both lists have something to lose.
        SpawnDemon(spawnTime: 0f);
        SpawnDemon(spawnTime: 30f);
        // Objects kept across loads go with the world too.
        var keptRock = HideableObjectList.currentHideableObjects[0].GameObject;
        SceneManager.KeepAcrossLoads(keptRock);
        host.Step(3);
        // These checks come first because an empty registry after shutdown proves nothing unless
        // it was filled before.
        Assert.NotEmpty(CurrentCharacterList.currentCharacters);
        Assert.NotEmpty(CurrentCharacterList.currentlySpawningCharacters);
        Assert.NotEmpty(HideableObjectList.currentHideableObjects);
        Assert.Same(boat, CurrentCharacterList.boatPlayer);
        Assert.NotNull(WaterGenerator.Instance);
        Assert.NotEqual(0, EventBus.ListenerCount);

        host.Dispose();

        Assert.Empty(CurrentCharacterList.currentCharacters);
        Assert.Empty(CurrentCharacterList.currentlySpawningCharacters);
        Assert.Null(CurrentCharacterList.boatPlayer);
        Assert.Empty(HideableObjectList.currentHideableObjects);
        Assert.Null(WaterGenerator.Instance);
        Assert.Equal(0, EventBus.ListenerCount);
        Assert.False(keptRock.IsAlive);
        Assert.False(GameWorld.HasCurrent);
        Assert.Empty(host.World.Objects.All);
    }

    // A demon as the spawners make one.
    private static void SpawnDemon(float spawnTime)
    {
        var template = GameObject.CreateTemplate("Demon");
        var anim = template.AddComponent<Animator>();
        anim.Controller = CharacterFixture.AnimatorParameters();
        // The particle system sits on a child of the template, so instantiating the demon brings
        // its own hit effect along; it must not play until the demon is hit.
        var particles = GameObject.CreateTemplate("Demon hit", template.Transform).AddComponent<ParticleSystem>();
        particles.PlayOnCreate = false;
        var demon = template.AddComponent<ProbeDemon>();
        demon.anim = anim;
        demon.hitParticle = particles;
        demon.spawnTime = spawnTime;
        GameObject.Instantiate(demon, new Vector3(0f, 0f, 20f), Quaternion.Identity);
    }

    [Fact]
    public void A_fresh_beam_after_the_range_is_shaded_by_its_own_rock_only()
    {
        static void OneRock() => BeamFixture.Rock(0f, 30f, 2f);
        Vector3[] alone;
        // The vertices are copied into an array because the fixture and its mesh are gone when the
        // comparison is made.
        using (var before = new BeamFixture(OneRock)) alone = [.. before.deformer.mesh!.Vertices];

        // Loaded and shut down at once: rocks left behind by the range would add casters or change
        // the outline compared below.
        using (LoadRange()) { }
        using var after = new BeamFixture(OneRock);

        var casters = HideableObjectList.shadowCasters.ToList();
        Assert.Single(casters);
        Assert.Same(after.host.World, casters[0].World);
        Assert.Equal(alone, after.deformer.mesh!.Vertices);
    }

    private static LightHouseController Lighthouse() => Find.First<LightHouseController>()!;

    /// <summary>
    /// Degrees about the vertical axis, measured from +Z. The value jumps at 180, so two headings
    /// must be compared with DeltaAngle rather than subtracted: from 170 to -170 is a turn of 20,
    /// not -340.
    /// </summary>
    private static float Heading(LightHouseController lighthouse) =>
        MathUtil.SignedAngle(Vector3.UnitZ, lighthouse.lightBeamController!.Transform.Forward, Vector3.UnitY);

    [Fact]
    public void The_drawn_beam_is_notched_by_the_rocks_and_every_triangle_faces_up()
    {
        var problems = new List<string>();
        void Listen(LogEntry entry)
        {
            if (entry.Level >= LogLevel.Warning) problems.Add(entry.Message);
        }
        // The log event is static and outlives the test, so the listener is removed in a finally
        // block even when an assertion in Sweep throws.
        Log.LineWritten += Listen;
        try
        {
            Sweep(problems);
        }
        finally
        {
            Log.LineWritten -= Listen;
        }
    }

    private static void Sweep(List<string> problems)
    {
        using var host = LoadRange();
        var lighthouse = Lighthouse();
        // The mesh is fetched once and watched through its Version, which relies on the deformer
        // refilling this same object instead of replacing it.
        var mesh = lighthouse.lightDeformer!.mesh!;
        // The slab at the wedge's left edge bends the left boundary: more than the four corners of an empty wedge.
        Assert.True(mesh.VertexCount > 4, mesh.ToString());

        // Sweep the beam right round by holding D; the outline is rebuilt every frame and stays a sound mesh.
        host.Input.Press(Key.D);
        int lastVersion = mesh.Version, rebuilds = 0, notched = 0;
        for (int frame = 0; frame < 480; frame++)
        {
            host.Step();
            // An unchanged version means no new outline this frame, so only real rebuilds are
            // counted and checked.
            if (mesh.Version == lastVersion) continue;
            lastVersion = mesh.Version;
            rebuilds++;
            if (mesh.VertexCount > 4) notched++;
            Assert.True(mesh.IsValid(out string problem), problem);
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            // Each three indices form one triangle. Zero is accepted for the normal's height so
            // that a triangle squeezed to no area does not fail.
            for (int i = 0; i < t.Length; i += 3)
                Assert.True(Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]).Y >= 0f, $"triangle {i / 3} faces down at frame {frame}");
        }
        host.Input.Release(Key.D);
        // Guards against an empty pass: if the beam stood still, the checks in the loop would
        // hardly run. More than 400 of the 480 frames must rebuild the mesh, and over a third of
        // those must have more than the four corners of an empty wedge.
        Assert.True(rebuilds > 400, $"only {rebuilds} rebuilds while turning");
        Assert.True(notched > rebuilds / 3, $"{notched} of {rebuilds} rebuilds met a rock");
        Assert.Empty(problems);
    }

    [Fact]
    public void Keys_turn_the_lamp_with_an_eased_start_and_stop_and_both_focus_it()
    {
        using var host = LoadRange();
        var lighthouse = Lighthouse();
        var keeper = lighthouse.characterAnim!;
        float start = Heading(lighthouse);

        host.Input.Press(Key.D);
        host.Step(30);
        Assert.Equal(Controller.ControllerState.Rotating, lighthouse.currentState);
        Assert.True(keeper.GetBool("CrankRight"));
        Assert.Equal(KeeperAnimations.CrankRightState, keeper.CurrentStateName);
        // The range is wide because the turn eases in: it proves that the lamp has turned the
        // right way by a moderate amount without fixing the speed curve.
        float turned = MathUtil.DeltaAngle(start, Heading(lighthouse));
        Assert.InRange(turned, 10f, 40f);

        // D is still held here, so this makes both keys down at once, which focuses the beam
        // instead of turning it back.
        host.Input.Press(Key.A);
        host.Step(2);
        Assert.True(lighthouse.focused);
        Assert.Equal(0.1f, lighthouse.lightDeformer!.lightBeamAngle);
        Assert.Equal(lighthouse.focusBeam, lighthouse.cam!.FieldOfView);
        Assert.Equal(lighthouse.beamDamageMultipler, lighthouse.lightBeam!.focuspower);

        host.Input.Release(Key.A);
        host.Input.Release(Key.D);
        // The stop is eased as well, so Idle is expected only after these frames and not right
        // after the release.
        host.Step(30);
        Assert.False(lighthouse.focused);
        Assert.Equal(lighthouse.normalBeam, lighthouse.lightDeformer.lightBeamAngle);
        Assert.Equal(1f, lighthouse.lightBeam.focuspower);
        Assert.Equal(Controller.ControllerState.Idle, lighthouse.currentState);
        Assert.False(lighthouse.lightDeformer.isTurning);
        Assert.False(keeper.GetBool("CrankRight"));
    }

    [Fact]
    public void A_target_in_the_light_burns_dies_leaves_its_effect_and_comes_back()
    {
        using var host = LoadRange();
        var lighthouse = Lighthouse();
        var lit = CurrentCharacterList.currentCharacters.Count;
        Assert.Equal(0, lit); // still rising out of the sea

        host.StepSeconds(2f);
        var targets = Find.All<TrainingTarget>().ToList();
        // Single throws unless exactly one target is lit, which also fixes what the rest of the
        // test follows.
        var inBeam = targets.Single(t => t.isBeingHitByLight);
        // The target behind the rock at 4° is sheltered even when the beam points at it; here it is simply out of the light.
        Assert.All(targets.Where(t => t != inBeam), t => Assert.Equal(10f, t.health));
        var shader = inBeam.GetComponent<DemonShaderController>()!;
        Assert.True(inBeam.hitParticle!.IsPlaying);
        // The sparks fly away from the lamp.
        var spray = inBeam.hitParticle.VelocityOverLifetime;
        Assert.True(spray.Enabled);
        // A positive dot product means that the spray points the same way as the line from lamp to
        // target, within 90 degrees.
        Assert.True(Vector3.Dot(new Vector3(spray.XMultiplier, spray.YMultiplier, spray.ZMultiplier), inBeam.Transform.Position - lighthouse.Transform.Position) > 0f);

        host.StepSeconds(3f);
        Assert.True(shader.BurntAmount > 0.3f);
        host.StepSeconds(2.5f);
        Assert.True(inBeam.health <= 0f);
        // Death switches the component off first; the object itself stays until deathTime has
        // passed, which is why the dissolve can still be read here.
        Assert.False(inBeam.Enabled);
        Assert.True(shader.DissolveAmount > 0f);

        // Read while the target still exists, because its replacement is recognised by standing
        // within 0.01 of this spot.
        var spot = inBeam.Transform.Position;
        host.StepSeconds(inBeam.deathTime + 0.2f);
        // Tests the engine's idea of a live object: the C# reference is still set, but a destroyed
        // component converts to false.
        Assert.False(inBeam);
        // The template is inert; what is found is the effect left where the target stood.
        Assert.NotNull(Find.ByName("Target Death Effect"));

        host.StepSeconds(4f);
        var back = Find.All<TrainingTarget>().Where(t => Vector3.Distance(t.Transform.Position, spot) < 0.01f).ToList();
        Assert.Single(back);
        Assert.Contains("Targets burnt: 1", Find.All<Tidelight.Engine.UI.UiText>().Select(t => t.Text));
    }

    [Fact]
    public void A_rock_between_the_lamp_and_a_target_shelters_it()
    {
        using var host = LoadRange();
        // The beam's yaw is local to the lighthouse, so the lighthouse's own yaw is subtracted to
        // aim at 4° in the world: with a lighthouse yaw of 30, the local yaw is -26.
        var lighthouse = Lighthouse();
        // Point the beam at the target that stands behind the boulder at 4°.
        lighthouse.lightBeamController!.Transform.LocalEulerAngles = new Vector3(0f, 4f - lighthouse.Transform.EulerAngles.Y, 0f);
        host.StepSeconds(3f);
        // Picks the target whose bearing from the world origin is nearest to 4°. Full health after
        // three seconds shows that it was not burnt at any time while the beam turned onto it.
        var sheltered = Find.All<TrainingTarget>().OrderBy(t => MathF.Abs(MathUtil.SignedAngle(Vector3.UnitZ, t.Transform.Position, Vector3.UnitY) - 4f)).First();
        Assert.False(sheltered.isBeingHitByLight);
        Assert.Equal(10f, sheltered.health);
    }
}
