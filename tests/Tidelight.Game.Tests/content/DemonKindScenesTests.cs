/*
 * Plays the test levels of the demon kinds in a headless world and checks what sets each kind
 * apart: conversion and its spell, the tank's approach warning, hiding behind rocks and the shake
 * of footfalls. Load builds the waves scene for one level and returns the host, the scene's parts
 * and a list of event names that grows as the host is stepped. The tests then step the world,
 * mostly by seconds of play, and look the demons up through Find. Every test holds the host in a
 * using variable, so its world is disposed of when the test ends, also when an assertion fails.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;
using Tidelight.Game.Events;
using Tidelight.Game.Spawning;

namespace Tidelight.Game.Tests.Content;

public class DemonKindScenesTests
{
    /// <summary>
    /// The listener joins only after the scene is loaded, so events raised during loading are
    /// missing from the list. It listens for BaseEvent and stores the runtime type's name, which is
    /// why tests compare with strings such as "SpiritConvertedEvent".
    /// </summary>
    private static (HeadlessHost Host, WavesScene.Parts Parts, List<string> Events) Load(string level)
    {
        var host = new HeadlessHost(1f / 30f);
        // Filled in by the build callback, which has to run inside LoadNow; the parts are returned
        // straight afterwards.
        WavesScene.Parts parts = null!;
        host.LoadNow(WavesScene.Name, _ => parts = WavesScene.BuildParts(level));
        var events = new List<string>();
        EventBus.AddListener<BaseEvent>((_, e) => events.Add(e.GetType().Name), false);
        return (host, parts, events);
    }

    /// <summary>Every kind's test scene, from the table of kinds.</summary>
    public static TheoryData<string, Type> Kinds
    {
        get
        {
            var data = new TheoryData<string, Type>();
            // A kind without a test scene gives no row, so a new kind is covered as soon as its
            // entry in the table names a scene.
            foreach (var kind in CharacterKinds.All)
                if (kind.TestScene is { } scene) data.Add(scene, kind.Behaviour);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kinds_level_file_loads_and_brings_that_kind_alone(string level, Type kind)
    {
        var (host, parts, _) = Load(level);
        using var world = host;
        Assert.NotNull(parts.Spawner);
        host.StepSeconds(7f);
        var demons = Find.All<Demon>();
        // Assert.All passes on an empty list, so this line is what proves that demons came at all.
        Assert.NotEmpty(demons);
        // IsType asks for the exact type: a DemonConverter on the walkers' level would fail,
        // although it derives from DemonWalker.
        Assert.All(demons, d => Assert.IsType(kind, d));
    }

    [Fact]
    public void On_the_converters_level_a_spirit_is_turned_into_a_walker_counted_as_a_demon_of_the_wave()
    {
        var (host, parts, events) = Load(DemonKindScenes.ConverterName);
        using var world = host;
        // Minus one means that no total has been seen yet. The first total above zero is kept, and
        // the conversion must raise it by exactly one: 1 before has to be 2 after.
        int before = -1;
        // Stops at the conversion or after 600 frames, which are 20 seconds at 30 frames a second;
        // the assertions below then tell which it was.
        for (int i = 0; i < 30 * 20 && !events.Contains("SpiritConvertedEvent"); i++)
        {
            host.Step();
            if (before < 0 && Spawner.totalNumOfDemons > 0) before = Spawner.totalNumOfDemons;
        }
        Assert.Contains("SpiritConvertedEvent", events);
        Assert.Contains("DemonConverterOnStartChasingSpiritsEvent", events);
        host.Step();
        // A converter is a DemonWalker too, so it is filtered out to leave only the walker that
        // the spirit became.
        var walkers = Find.All<DemonWalker>().Where(w => w is not DemonConverter).ToList();
        Assert.Single(walkers);
        Assert.Equal(before + 1, Spawner.totalNumOfDemons);
        Assert.NotNull(parts.Spawner);
    }

    [Fact]
    public void Only_the_spirit_under_the_spell_turns_violet_the_others_keep_their_light()
    {
        var (host, _, _) = Load(DemonKindScenes.ConverterName);
        using var world = host;
        DemonConverter? caster = null;
        // Stops in the first frame that finds a converter casting, so the colours below are read
        // near the start of the spell.
        for (int i = 0; i < 30 * 20 && caster is null; i++)
        {
            host.Step();
            caster = Find.All<DemonConverter>().FirstOrDefault(c => c.isConverting);
        }
        Assert.NotNull(caster);
        var target = caster.spellTarget!;
        var spirits = Find.All<Spirit>();
        // With a single spirit the loop over the others would check nothing and still pass.
        Assert.True(spirits.Count > 1);
        // Reads the colours anew at each call. Inactive renderers are included, so switching a
        // child on or off does not change the length of the array being compared.
        static Rgba[] Colours(Spirit s) =>
            [.. s.GameObject.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(includeInactive: true).Select(r => r.Material!.Color)];
        var before = spirits.ToDictionary(s => s, Colours);
        host.StepSeconds(2f);
        Assert.NotEqual(before[target], Colours(target));
        foreach (var other in spirits.Where(s => s != target)) Assert.Equal(before[other], Colours(other));
    }

    [Fact]
    public void On_the_tanks_level_the_approach_is_announced_and_the_lighthouse_warns_until_the_tank_is_gone()
    {
        var (host, parts, events) = Load(DemonKindScenes.TankName);
        using var world = host;
        var approach = Find.First<TankerApproachLH>()!;
        var light = Find.First<TankWarningLight>()!;
        host.StepSeconds(14f);
        var tank = Find.First<DemonTank>()!;
        Assert.Contains("TankerEnterFarProximityEvent", events);
        // Compares the whole list, so a second tank in it would fail as well as a missing one.
        Assert.Equal([tank], approach.tanksInProximity);
        Assert.True(light.warning);
        Assert.Equal(tank.GameObject, tank.GetComponentInChildren<Tidelight.Game.Hud.IconBase>()!.target);
        // No step follows the hit, so the event and the end of the warning must both come about
        // within this call.
        tank.HitByLight(1000f);
        Assert.Contains("NoTankInProximityEvent", events);
        Assert.False(light.warning);
        Assert.NotNull(parts.Spawner);
    }

    [Fact]
    public void On_the_lurkers_level_a_lurker_in_the_beam_runs_behind_the_nearest_rock()
    {
        var (host, parts, _) = Load(DemonKindScenes.LurkerName);
        using var world = host;
        host.StepSeconds(4f);
        var lurker = Find.First<DemonLurker>()!;
        // Out in the open the beam burns it on its way; here only the way to cover is watched.
        lurker.health = 1000f;
        var pivot = parts.Lighthouse.Pivot.Transform;
        // The height is dropped before the direction is normalised, so the pivot turns about the
        // vertical only and the beam is not tilted towards the lurker.
        var to = lurker.Transform.Position - pivot.Position;
        pivot.Rotation = Engine.Core.Rotations.LookRotation(Vector3.Normalize(new Vector3(to.X, 0f, to.Z)), Vector3.UnitY);
        host.Step();
        Assert.True(lurker.isHiding);
        var rock = lurker.FindNearestHideableObject()!;
        // Kept now, because the lurker's later position is measured against the place it chose
        // when the beam first struck.
        var spot = lurker.agent!.Destination;
        // Behind the rock as the lighthouse sees it: farther out than the rock, on the same side.
        Assert.True(new Vector2(spot.X, spot.Z).Length() > new Vector2(rock.Position.X, rock.Position.Z).Length());
        host.StepSeconds(6f);
        Assert.True(lurker.isHiding);
        Assert.True(Vector3.Distance(lurker.Transform.Position, spot) < 1.5f, $"lurker at {lurker.Transform.Position}, spot {spot}");
    }

    [Fact]
    public void The_tanks_footfalls_shake_the_picture_a_little_and_more_as_it_nears_the_lighthouse()
    {
        var (host, parts, _) = Load(DemonKindScenes.TankName);
        using var world = host;
        var shake = Find.First<Tidelight.Game.Cameras.CameraShake>()!;
        host.StepSeconds(2.5f);
        var tank = Find.First<DemonTank>()!;
        // Out of its way, so that it walks all the way in.
        parts.Boat.Controller.Transform.Position = new Vector3(-25f, 0f, -20f);
        // The strongest shake seen in each of two bands: farther than 17 from the world's origin
        // and nearer than 9. Frames between them are left out, so the two figures come from
        // clearly separate stretches of the walk.
        float far = 0f, near = 0f;
        while (tank.IsAlive && tank.isAlive && !tank.isAttacking)
        {
            host.Step();
            // The blow on the lighthouse shakes the picture harder; only the footfalls are measured.
            if (tank.isAttacking) break;
            float distance = new Vector2(tank.Transform.Position.X, tank.Transform.Position.Z).Length();
            if (distance > 17f) far = MathF.Max(far, shake.shakeIntensity);
            else if (distance < 9f) near = MathF.Max(near, shake.shakeIntensity);
        }
        // The lower bound also proves that some frames were measured in the far band, since the
        // maximum starts at zero.
        Assert.InRange(far, 0.001f, 0.01f);
        // The near shake must be at least 1.3 times the far one under the same ceiling: a far
        // value of 0.005 asks for 0.0065 to 0.01.
        Assert.InRange(near, far * 1.3f, 0.01f);
    }
}
