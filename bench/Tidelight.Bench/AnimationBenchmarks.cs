/*
 * Times animator and particle updates by calling Advance and Simulate directly; the host is never
 * stepped, so its loop stays out of the figures. Setup builds one controller shared by all the
 * animators, fills both lists, then runs Frame itself as warm-up. The frame counter carries on
 * from there into the measured calls and decides which animators attack.
 */
using BenchmarkDotNet.Attributes;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Particles;

namespace Tidelight.Bench;

/// <summary>One frame of animation and particle work at the game's heaviest load: 300 animators and 5 systems of 200 particles.</summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private readonly List<Animator> animators = [];
    private readonly List<ParticleSystem> systems = [];
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        var host = new HeadlessHost();
        GameRandom.Seed(1);
        host.LoadNow("bench", _ => { });
        var controller = new AnimatorController("demon").AddTrigger("Attack").AddBool("HitByLight").AddFloat("Speed");
        var walk = new AnimationClip("walk", 1f, loop: true);
        walk.Transform("body").PositionY = AnimationCurve.EaseInOut(0f, 0f, 1f, 0.2f);
        walk.Transform("body").RotationY = AnimationCurve.Linear(0f, -10f, 1f, 10f);
        var attack = new AnimationClip("attack", 0.5f);
        attack.Transform("body").PositionZ = AnimationCurve.Linear(0f, 0f, 0.5f, 0.5f);
        attack.AddEvent(0.25f, _ => { });
        var walkState = controller.AddState("Walk", walk);
        var attackState = controller.AddState("Attack", attack);
        // Attack is entered by trigger and left by exit time, so an animator returns to Walk with
        // no further input.
        walkState.AddTransition(attackState).WhenTrigger("Attack");
        attackState.AddTransition(walkState).AfterExitTime(1f);

        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("demon" + i);
            _ = new GameObject("body", go.Transform);
            var a = go.AddComponent<Animator>();
            a.Controller = controller;
            animators.Add(a);
        }
        for (int i = 0; i < 5; i++)
        {
            var ps = new GameObject("fx" + i).AddComponent<ParticleSystem>();
            ps.MaxParticles = 200;
            // 200 particles a second living 1 second each settle at 200 alive, which is exactly
            // MaxParticles; change the three together to keep the pool full.
            ps.EmissionRate = 200f;
            ps.StartLifetime = 1f;
            ps.Shape.Kind = ShapeKind.Cone;
            ps.GravityModifier = 0.5f;
            ps.ColorOverLifetime.Enabled = true;
            ps.VelocityOverLifetime.Enabled = true;
            ps.VelocityOverLifetime.Space = SimulationSpace.World;
            ps.VelocityOverLifetime.X = ps.VelocityOverLifetime.Y = ps.VelocityOverLifetime.Z = AnimationCurve.Constant(0f, 1f, 1f);
            ps.VelocityOverLifetime.XMultiplier = 2f;
            systems.Add(ps);
        }
        // Warm up to a full pool.
        for (int i = 0; i < 120; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        const float dt = 1f / 60f;
        frame++;
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            // Adding the index staggers the attacks: each animator is triggered once in 90 frames
            // (1.5 seconds), so 3 or 4 of the 300 start per frame instead of all at once. At frame
            // 90 those are 0, 90, 180 and 270.
            if ((i + frame) % 90 == 0) a.SetTrigger("Attack");
            a.SetBool("HitByLight", (frame & 1) == 0);
            a.Advance(dt);
        }
        for (int i = 0; i < systems.Count; i++) systems[i].Simulate(dt);
    }
}
