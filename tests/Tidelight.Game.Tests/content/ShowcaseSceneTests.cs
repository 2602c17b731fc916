/*
 * Runs the showcase scene and its crowd variant headless and checks the sea's shader values, the
 * animation clips, the demon's burn cycle, the particles and the memory use of a steady frame.
 * xUnit creates the class anew for each test, so each has its own host and its own problem list.
 * The constructor clears shared registries and starts listening to the log before the scenes are
 * registered; Load then brings up a scene, and Dispose undoes the listening.
 */
using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Particles;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;
using Tidelight.Game.Water;

namespace Tidelight.Game.Tests.Content;

public sealed class ShowcaseSceneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<LogEntry> problems = [];

    public ShowcaseSceneTests()
    {
        // The registries outlive a world: an earlier test's rocks would cast shadows into this world's beam.
        HideableObjectList.currentHideableObjects.Clear();
        ShaderGlobals.Clear();
        Log.LineWritten += Collect;
        GameScenes.Register(host.World.Scenes);
    }

    public void Dispose()
    {
        // The log event is static, so a handler left on it would keep this instance alive and
        // collect the lines of later tests. It comes off before the host shuts down, so lines
        // logged by the shutdown are not collected.
        Log.LineWritten -= Collect;
        host.Dispose();
    }

    private void Collect(LogEntry entry)
    {
        // Anything other than plain information counts as a problem, so tests can demand an empty
        // list.
        if (entry.Level != LogLevel.Information) problems.Add(entry);
    }

    private void Load(string name)
    {
        host.World.Scenes.Load(name);
        host.Step(2);
        Assert.Equal(name, host.World.Scenes.Active.Name);
    }

    /// <summary>
    /// Follows a path such as "Boat/Rower/Body": the first name is searched for in the whole world,
    /// each later one below the part found before it. A wrong name is not reported here and shows
    /// up as a null reference.
    /// </summary>
    private static Transform Part(string path)
    {
        var names = path.Split('/');
        var t = Find.ByName(names[0])!.Transform;
        foreach (var name in names.Skip(1)) t = t.Find(name)!;
        return t;
    }

    [Fact]
    public void The_showcase_runs_its_beam_and_characters_with_the_sea_handed_to_the_shader()
    {
        Load(ShowcaseScene.Name);
        host.Step(120);

        Assert.Empty(problems);
        var registry = RenderRegistry.Of(host.World);
        Assert.Contains(registry.Renderers, r => r.Material!.Shader == ShaderKind.UnlitAdditive && r.Name == "Light Beam Shaft");
        Assert.Contains(registry.Renderers, r => r.Material!.Shader == ShaderKind.Character);

        var water = WaterGenerator.Instance!;
        Assert.Same(Find.First<WaterGenerator>(), water);
        var sea = water.GetComponent<MeshRenderer>()!;
        Assert.Equal(ShaderKind.Water, sea.Material!.Shader);
        Assert.Same(water.mesh, sea.Mesh);
        // The grid's world x/z covers the ground under the camera's view.
        var min = water.Transform.Position;
        // The sea's position is its low corner, not its middle, and its height is the extent along
        // Z.
        var max = min + new Vector3(water.width, 0f, water.height);
        Assert.True(min.X < -40f && max.X > 40f && min.Z < -20f && max.Z > 40f, $"sea from {min} to {max}");
        // Exact equality is meant: the sea and the shader must hold the time of the current frame,
        // not of the one before.
        Assert.Equal(water.time, ShaderGlobals.GetFloat("_Phase"));
        Assert.Equal(Time.Now, water.time);
        // Only slots with an amplitude above zero count as waves: one radial and two linear.
        Assert.Equal(1, ShaderGlobals.GetFloatArray("_RadialAmplitude").ToArray().Count(a => a > 0f));
        Assert.Equal(2, ShaderGlobals.GetFloatArray("_LinearAmplitude").ToArray().Count(a => a > 0f));
    }

    [Fact]
    public void The_clips_move_the_keeper_the_crank_the_rower_the_oars_and_the_spirits()
    {
        Load(ShowcaseScene.Name);
        string[] parts =
        [
            "Keeper/ArmLeft", "Keeper/ArmRight", "Keeper/Crank/CrankHandle",
            "Boat/OarLeft", "Boat/OarRight", "Boat/Rower/ArmLeft", "Boat/Rower/Body",
            "Spirit/Wisp",
        ];
        // Local poses are compared, so a part merely carried along by a moving parent does not
        // pass. ToArray stores them now; a lazy query would read them after the steps.
        var before = parts.Select(p => (Part(p).LocalRotation, Part(p).LocalPosition)).ToArray();
        host.Step(25);
        for (int i = 0; i < parts.Length; i++)
        {
            var t = Part(parts[i]);
            // A clip may turn a part or shift it, so either change is enough.
            bool moved = Rotations.Angle(before[i].LocalRotation, t.LocalRotation) > 2f ||
                         Vector3.Distance(before[i].LocalPosition, t.LocalPosition) > 0.01f;
            Assert.True(moved, parts[i] + " did not move");
        }
        // The oars stroke as mirror images of each other.
        var left = Part("Boat/OarLeft").LocalEulerAngles;
        var right = Part("Boat/OarRight").LocalEulerAngles;
        // DeltaAngle from 0 makes the angles signed: a left oar at 10 and a right one at 350 give
        // 10 and -(-10), which are equal.
        Assert.Equal(MathUtil.DeltaAngle(0f, left.Y), -MathUtil.DeltaAngle(0f, right.Y), 1e-2f);
    }

    [Fact]
    public void The_demon_chars_then_dissolves_and_comes_back_every_cycle()
    {
        Load(ShowcaseScene.Name);
        // Single also asserts that exactly one animator in the scene runs the burn controller.
        var demon = Find.All<Animator>().Single(a => a.Controller == ModelAnimations.DemonBurn);
        var skin = demon.GameObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.Material!).First(m => m.Name == "Demon Skin");
        var eyes = demon.GameObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.Material!).First(m => m.Name == "Demon Eyes");
        Assert.Equal(ShaderKind.Character, skin.Shader);
        Assert.True(eyes.Emission.R > 0.5f, "the eyes glow");

        var burnt = new List<float>();
        var dissolved = new List<float>();
        // Two cycles are sampled once a frame, since the return to an unburnt demon shows only
        // after the first has ended.
        for (float t = 0f; t < 2f * ModelAnimations.BurnCycle; t += host.FrameDelta)
        {
            host.Step();
            burnt.Add(skin.GetFloat("_BurntAmount"));
            dissolved.Add(skin.GetFloat("_DissolveAmount"));
            // Skin and eyes are separate materials, so both must be driven alike or the eyes would
            // outlast the body.
            Assert.Equal(skin.GetFloat("_DissolveAmount"), eyes.GetFloat("_DissolveAmount"));
        }

        Assert.All(burnt.Concat(dissolved), v => Assert.InRange(v, -0.001f, 1.001f));
        int fullyBurnt = burnt.FindIndex(v => v > 0.99f);
        int startsDissolving = dissolved.FindIndex(v => v > 0.01f);
        int gone = dissolved.FindIndex(v => v > 0.99f);
        // Dissolving may start one frame before the burn passes 0.99: if that is frame 100, then
        // 99 passes and 98 fails. The last condition also ensures that gone was found, so the
        // search below can start from it.
        Assert.True(fullyBurnt >= 0 && startsDissolving > fullyBurnt - 2 && gone > startsDissolving, "burns, then dissolves");
        // And again in the second cycle: back to whole and unburnt first.
        int back = dissolved.FindIndex(gone, v => v < 0.01f);
        Assert.True(back > gone && burnt[back] < 0.01f, "re-forms unburnt");
        Assert.Contains(burnt.Skip(back), v => v > 0.99f);
    }

    [Fact]
    public void The_spirits_shed_live_motes()
    {
        Load(ShowcaseScene.Name);
        host.Step(60);

        var motes = Find.All<ParticleSystem>();
        Assert.NotEmpty(motes);
        Assert.All(motes, m =>
        {
            Assert.True(m.IsPlaying);
            Assert.True(m.ParticleCount > 3);
            // They rise from the spirit.
            float spiritHeight = m.Transform.Position.Y;
            var particles = m.Particles.ToArray();
            // The average is compared because newly shed motes may still be level with the spirit.
            Assert.True(particles.Average(p => p.Position.Y) > spiritHeight);
            Assert.All(particles, p => Assert.True(p.Color.A > 0f && p.Size > 0f));
        });
    }

    [Fact]
    public void The_crowd_holds_three_hundred_animated_characters_and_five_mote_systems()
    {
        Load(ShowcaseScene.CrowdName);
        host.Step(30);

        Assert.Empty(problems);
        // The name filter leaves out animators on other objects, so the count covers demons and
        // spirits alone.
        var characters = Find.All<Animator>().Where(a => a.Name is "Demon" or "Spirit").ToList();
        Assert.Equal(ShowcaseScene.CrowdCharacters, characters.Count);
        Assert.Contains(characters, a => a.Name == "Spirit");
        Assert.Contains(characters, a => a.Controller == ModelAnimations.DemonBurn);
        Assert.Equal(ShowcaseScene.CrowdParticleSystems, Find.All<ParticleSystem>().Count);
    }

    [Theory]
    [InlineData(ShowcaseScene.Name)]
    [InlineData(ShowcaseScene.CrowdName)]
    public void A_steady_frame_allocates_nothing(string scene)
    {
        Load(scene);
        // Two seconds or so of warm-up let one-time costs, such as growing buffers, happen before
        // measuring starts.
        host.Step(120);

        // The counter covers this thread only, so tests running in parallel do not disturb it, but
        // allocations made on other threads would not show either.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
