/*
 * Plays a converter against spirits in the fixture's sea and checks which target it hunts, how its
 * spell runs and what cuts the spell short. Each test builds a fixture, places a converter and
 * spirits through the factory methods here, steps the host, then reads the converter's fields, the
 * event log and the scene. Walkers made by a spell are found by a marker component on their
 * template. The wave totals are static, so a test that checks them sets them first. Spell times
 * count from the frame in which StepUntilConverting sees the cast begin.
 */
using System.Numerics;
using Tidelight.Engine.Animation;
using Tidelight.Engine.Core;
using Tidelight.Engine.Navigation;
using Tidelight.Engine.Physics;
using Tidelight.Game.Characters;
using Tidelight.Game.Events;
using Tidelight.Game.Spawning;

namespace Tidelight.Game.Tests.Characters;

public class DemonConverterTests
{
    /// <summary>
    /// Adds the trigger a spirit gets when its spell is cut off to the fixture's set. Converter,
    /// spirit and walker template each get a fresh controller from here.
    /// </summary>
    private static AnimatorController Parameters() => DemonFixture.Parameters().AddTrigger("ConversitionStopped");

    /// <summary>
    /// Carries no behaviour: it sits only on the walker template, so Find.All&lt;Converted&gt;()
    /// counts finished conversions and leaves out the converters and demons placed by a test.
    /// </summary>
    private sealed class Converted : Component;

    /// <summary>A walker template that marks what a spell made.</summary>
    private static DemonWalker WalkerTemplate()
    {
        var template = GameObject.CreateTemplate("Converted Walker");
        template.AddComponent<SphereCollider>().Radius = 0.5f;
        template.AddComponent<NavAgent>().Speed = 2f;
        template.AddComponent<CustomSpawn>();
        template.AddComponent<Converted>();
        var anim = template.AddComponent<Animator>();
        anim.Controller = Parameters();
        var walker = template.AddComponent<DemonWalker>();
        walker.anim = anim;
        // With no spawn time, a converted walker does not add a wait of its own to the timed
        // steps.
        walker.spawnTime = 0f;
        return walker;
    }

    /// <summary>
    /// The callback runs on the template before it is instantiated, so the copy starts with these
    /// values. The walking speed of 2 comes from the fixture, and the boat's default place at z =
    /// 100 is far outside the aggro radius of 4.
    /// </summary>
    private static DemonConverter Converter(DemonFixture f, Vector3 at, float range = 1.5f, float time = 1f) =>
        f.Demon<DemonConverter>(at, c =>
        {
            c.anim!.Controller = Parameters();
            c.demonType = WalkerTemplate();
            c.conversionRange = range;
            c.conversionTime = time;
            c.aggroRadius = 4f;
        });

    private static Floater Spirit(Vector3 at)
    {
        var template = GameObject.CreateTemplate("Spirit");
        template.Tag = "Spirit";
        template.AddComponent<SphereCollider>().IsTrigger = true;
        var anim = template.AddComponent<Animator>();
        anim.Controller = Parameters();
        var spirit = template.AddComponent<Floater>();
        spirit.anim = anim;
        spirit.spawnTime = 0f;
        return GameObject.Instantiate(spirit, at, Quaternion.Identity);
    }

    /// <summary>Steps until the converter casts; false when it never does within <paramref name="seconds"/>.</summary>
    private static bool StepUntilConverting(DemonFixture f, DemonConverter c, float seconds = 10f)
    {
        // At 1/20 s a frame the default 10 s allows about 200 steps, or 20 units of walking at
        // speed 2. Returning in the very frame the cast is seen keeps the callers' timing exact to
        // a frame.
        for (float t = 0f; t < seconds; t += DemonFixture.Frame)
        {
            f.host.Step();
            if (c.isConverting) return true;
        }
        return false;
    }

    [Fact]
    public void It_goes_for_the_nearest_free_spirit_ignores_one_being_carried_and_follows_the_boat_for_the_last_one()
    {
        // The boat is about 14 units from the converter, beyond its aggro radius of 4, so only the
        // lack of free spirits can turn the hunt towards it.
        using var f = new DemonFixture(boatAt: new Vector3(30f, 0f, 30f));
        var converter = Converter(f, new Vector3(20f, 0f, 20f));
        // The far spirit is 10 units away and the near one 6. The far one is created first, so
        // being picked first in order of creation would fail the test.
        var far = Spirit(new Vector3(20f, 0f, 30f));
        var near = Spirit(new Vector3(26f, 0f, 20f));
        f.host.Step(2);
        Assert.Same(near, converter.targetSpirit);
        Assert.True(converter.isChasingSpirit);
        Assert.Equal(1, f.events.Count(e => e == "DemonConverterOnStartChasingSpiritsEvent"));

        // The nearer one is carried off: the other is hunted, and starting the hunt again is not announced again.
        near.isOnBoat = true;
        f.host.Step();
        Assert.Same(far, converter.targetSpirit);
        Assert.Equal(far.Transform.Position.Z, converter.agent!.Destination.Z, 2);

        // The last spirit in play, in the boat: the converter hunts the boat, still meaning to convert.
        EngineObject.Destroy(far.GameObject);
        f.host.Step(2);
        Assert.Same(near, converter.targetSpirit);
        Assert.True(converter.isTargetingBoat);
        Assert.True(converter.isChasingSpirit);
        Assert.Contains("DemonStartTargetingBoatEvent<DemonConverter>", f.events);
        // The boat stands at x = 30 while the carried spirit object is still at x = 26, so this
        // tells a hunt for the boat from a hunt for the spirit's own position.
        Assert.Equal(30f, converter.agent.Destination.X, 2);
    }

    [Fact]
    public void The_spell_stands_it_still_for_its_time_then_the_spirit_is_a_walker_counted_in_the_totals_and_it_walks_on()
    {
        using var f = new DemonFixture();
        Spawner.totalNumOfDemons = 3;
        Spawner.currentWaveNumOfDemons = 2;
        var converter = Converter(f, new Vector3(10f, 0f, 10f), range: 1.5f, time: 1f);
        // The spirit is 5 units off and the range 1.5, so the converter walks some 3.5 units,
        // under 2 s at speed 2, before it can cast.
        var spirit = Spirit(new Vector3(10f, 0f, 15f));
        Assert.True(StepUntilConverting(f, converter));
        Assert.Equal(0f, converter.agent!.Speed);
        Assert.True(converter.agent.RemainingDistance < 1.5f + 0.2f);

        // 0.9 s falls short of the 1 s spell and the further 0.15 s brings it to 1.05 s, so the
        // end is pinned down without resting on one exact frame.
        f.host.StepSeconds(0.9f);
        Assert.True(converter.isConverting);
        Assert.DoesNotContain("SpiritConvertedEvent", f.events);
        Assert.Empty(Find.All<Converted>());
        f.host.StepSeconds(0.15f);
        Assert.False(converter.isConverting);
        Assert.Equal(1, f.events.Count(e => e == "SpiritConvertedEvent"));
        Assert.Same(spirit, f.published.OfType<GamePlayEvent.SpiritConvertedEvent>().Single().convertedSpirit);
        Assert.False(spirit.GameObject.IsAlive);
        Assert.Single(Find.All<Converted>());
        // The walker made by the spell adds one to both totals, 3 to 4 and 2 to 3; the spirit it
        // replaces takes nothing off.
        Assert.Equal(4, Spawner.totalNumOfDemons);
        Assert.Equal(3, Spawner.currentWaveNumOfDemons);
        // The spell set the speed to 0, so the agent's former 2 has to be put back when it ends.
        Assert.Equal(2f, converter.agent.Speed);

        // No spirit left: a walker again, off to the lighthouse, and no lighthouse targeting event for the change.
        f.host.Step(2);
        Assert.False(converter.isChasingSpirit);
        Assert.True(converter.agent.Destination.Length() < 0.5f);
        Assert.DoesNotContain("DemonStartTargetingLightHouseEvent<DemonConverter>", f.events);
    }

    public static TheoryData<string> Vanishings => ["rescued", "burnt", "removed", "converted by another"];

    [Theory]
    [MemberData(nameof(Vanishings))]
    public void A_spirit_gone_during_the_spell_ends_it_with_nothing_converted_or_counted_and_the_converter_hunts_the_next(string how)
    {
        using var f = new DemonFixture();
        Spawner.totalNumOfDemons = 3;
        Spawner.currentWaveNumOfDemons = 3;
        // The spirit is 1 unit away, inside the default range of 1.5, so the cast starts almost at
        // once. The other spirit is about 20 units off.
        var converter = Converter(f, new Vector3(10f, 0f, 12f), time: 2f);
        converter.convertionParticle = GameObject.CreateTemplate("Spell Effect");
        var spirit = Spirit(new Vector3(10f, 0f, 13f));
        var next = Spirit(new Vector3(-10f, 0f, 10f));
        bool rival = how == "converted by another";
        // The rival stands beside the spirit already and casts a shorter spell.
        var other = rival ? Converter(f, new Vector3(13f, 0f, 13f), range: 3.5f, time: 0.6f) : null;
        Assert.True(StepUntilConverting(f, converter));
        Assert.Same(spirit, converter.targetSpirit);
        // The reference is kept from before the interruption, so the same effect object can be
        // checked after the spell has ended.
        var effect = converter.conversationEffect;
        Assert.True(EngineObject.Exists(effect));
        f.host.StepSeconds(0.2f);

        switch (how)
        {
            case "rescued": spirit.GoToLightHouse(); break;
            case "burnt": spirit.HitByLight(100f); break;
            case "removed": EngineObject.Destroy(spirit.GameObject); break;
            // With the 0.2 s already stepped this makes 0.7 s: past the rival's 0.6 s spell, well
            // short of the 2 s one it interrupts.
            case "converted by another": f.host.StepSeconds(0.5f); break;
        }
        f.host.Step(2);
        Assert.False(converter.isConverting);
        Assert.Equal(2f, converter.agent!.Speed);
        // Its spell's effect goes with the spirit.
        Assert.False(EngineObject.Exists(effect));
        Assert.Same(next, converter.targetSpirit);
        Assert.Equal(-10f, converter.agent.Destination.X, 1);
        // Two more seconds take the time past the end of the broken 2 s spell, so a late
        // conversion would show. At speed 2 a converter covers only 4 of the roughly 20 units to
        // the next spirit, so no second spell can add to the counts.
        f.host.StepSeconds(2f);
        // Only the rival's spell, if any, converted and counted.
        int conversions = rival ? 1 : 0;
        Assert.Equal(conversions, f.events.Count(e => e == "SpiritConvertedEvent"));
        Assert.Equal(conversions, Find.All<Converted>().Count);
        Assert.Equal(3 + conversions, Spawner.totalNumOfDemons);
        Assert.Equal(3 + conversions, Spawner.currentWaveNumOfDemons);
        if (rival)
        {
            Assert.Same(spirit, f.published.OfType<GamePlayEvent.SpiritConvertedEvent>().Single().convertedSpirit);
            Assert.False(other!.isConverting);
        }
    }

    [Fact]
    public void A_converter_removed_mid_spell_cuts_it_off_and_the_spirit_stays_a_spirit()
    {
        using var f = new DemonFixture();
        var effect = GameObject.CreateTemplate("Spell Effect");
        var converter = Converter(f, new Vector3(10f, 0f, 10f), time: 2f);
        converter.convertionParticle = effect;
        var spirit = Spirit(new Vector3(10f, 0f, 13f));
        // The spirit is 3 units away, so the converter first walks into its range of 1.5. The
        // effect was assigned to the placed converter above, in time for this cast.
        Assert.True(StepUntilConverting(f, converter));
        var made = converter.conversationEffect;
        Assert.True(EngineObject.Exists(made));
        EngineObject.Destroy(converter.GameObject);
        f.host.Step();
        Assert.False(EngineObject.Exists(made));
        // The trigger is read on the spirit's animator, not the converter's: the spirit has to be
        // told even though its caster is gone.
        Assert.True(spirit.anim!.IsTriggerSet("ConversitionStopped"));
        // 2.5 s outlasts the 2 s spell, so a conversion still pending after the caster's removal
        // would have happened by now.
        f.host.StepSeconds(2.5f);
        Assert.True(spirit.GameObject.IsAlive);
        Assert.DoesNotContain("SpiritConvertedEvent", f.events);
        Assert.Empty(Find.All<Converted>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_converter_burnt_mid_spell_lets_the_spell_run_out_and_then_announces_nothing(bool spiritBurnt)
    {
        // The boat is 2 units from the converter, inside its aggro radius of 4, so it is a ready
        // target once the spell is over.
        using var f = new DemonFixture(boatAt: new Vector3(12f, 0f, 10f));
        Spawner.totalNumOfDemons = 1;
        var converter = Converter(f, new Vector3(10f, 0f, 10f), time: 1f);
        // A death of 3 s outlasts the steps below, at most 1.4 s, so the dying converter still
        // exists when its 1 s spell runs out.
        converter.deathTime = 3f;
        var spirit = Spirit(new Vector3(10f, 0f, 11f));
        Assert.True(StepUntilConverting(f, converter));
        converter.HitByLight(100f);
        // Clearing here drops the hunt's own opening announcement, so the checks below see only
        // what follows the burning.
        f.events.Clear();
        if (spiritBurnt)
        {
            // Burnt, it leaves the characters at once: the broken spell finds no spirit and the boat beside it.
            f.host.StepSeconds(0.3f);
            spirit.HitByLight(100f);
        }
        f.host.StepSeconds(1.1f);
        Assert.False(converter.isConverting);
        Assert.Equal(spiritBurnt ? 0 : 1, f.events.Count(e => e == "SpiritConvertedEvent"));
        Assert.Equal(spiritBurnt ? 0 : 1, Find.All<Converted>().Count);
        // The total starts at 1: a spell that finishes makes it 2 even though its caster is dying,
        // and a broken one leaves it.
        Assert.Equal(spiritBurnt ? 1 : 2, Spawner.totalNumOfDemons);
        // A walker it made may go for the boat; the dying converter itself, with the boat beside it, stays quiet.
        Assert.DoesNotContain(f.events, e => e.Contains("<DemonConverter>") || e == "DemonConverterOnStartChasingSpiritsEvent");
        Assert.False(converter.isTargetingBoat);
        if (!spiritBurnt) Assert.False(spirit.GameObject.IsAlive);
    }
}
