using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Storage;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;
using Tidelight.Game.Devtools;
using Tidelight.Game.Hud;
using Tidelight.Game.Level;
using Tidelight.Game.Spawning;

namespace Tidelight.Game.Tests.Spawning;

public sealed class PoolTests : IDisposable
{
    private HeadlessHost host = NewHost();

    public void Dispose() => host.Dispose();

    private static HeadlessHost NewHost(bool pools = true)
    {
        var host = new HeadlessHost(1f / 60f);
        host.World.Pools.Enabled = pools;
        Prefs.UseInMemory();
        GameScenes.Register(host.World.Scenes);
        return host;
    }

    /// <summary>The bot plays both roles to the result (or 20 000 frames); the line holds how and when it ended and the counts.</summary>
    private static string PlayOut(HeadlessHost host, string level, int seed)
    {
        GameRandom.Seed(seed);
        Autoplay.Of(host.World).Roles = AutoplayRoles.Both;
        host.World.Scenes.Load(level);
        host.Step();
        var result = Find.First<ResultOverlay>()!;
        var score = Find.First<ScoreContext>()!;
        int frames = 0;
        while (!result.shown && frames < 20_000)
        {
            host.Step();
            frames++;
        }
        return $"{(result.shown ? result.won ? "won" : "lost" : "unfinished")} at {frames}: rescued {score.spiritRescued}, burnt {score.demonKilled}, " +
            $"demons destroyed {score.demonDestroyed}, spirits destroyed {score.spiritDestroyed}, left {CurrentCharacterList.currentCharacters.Count}";
    }

    private static int Reused(GameWorld world, IEnumerable<string> kinds) => kinds.Sum(k => world.Pools.Get(k)?.Reused ?? 0);

    [Theory]
    [InlineData("1-1", 3)]
    [InlineData("3-2", 5)]
    [InlineData("4-3", 7)]
    public void A_level_plays_out_the_same_with_pools_as_without(string level, int seed)
    {
        string pooled = PlayOut(host, level, seed);
        int reused = Reused(host.World, CharacterKinds.All.Select(k => k.Name));
        host.Dispose();
        host = NewHost(pools: false);
        string cloned = PlayOut(host, level, seed);

        Assert.Equal(cloned, pooled);
        Assert.Equal(0, host.World.Pools.Count);
        // The pooled run did reuse characters (a copy is taken again once it has waited two frames).
        Assert.True(reused > 0, $"no character was taken again in {level}");
    }

    [Fact]
    public void A_level_loaded_again_reuses_its_pools_and_a_shut_down_world_frees_them()
    {
        host.World.Scenes.Load("4-3");
        host.Step(1200);
        var pools = CharacterKinds.All.Select(k => host.World.Pools.Get(k.Name)).Where(p => p is not null).Select(p => p!).ToList();
        Assert.NotEmpty(pools);
        var made = pools.ToDictionary(p => p.Kind, p => p.Created);
        var letGo = pools.ToDictionary(p => p.Kind, p => p.LetGo);

        host.World.Scenes.Load("4-3");
        host.Step();
        // The same pools, now making copies of the new level's templates, with every copy back and none made anew but
        // for those let go at the unload (a character caught between two shapes, mid-burn, no longer fits its pool).
        foreach (var pool in pools)
        {
            Assert.Same(pool, host.World.Pools.Get(pool.Kind));
            Assert.Equal(made[pool.Kind] + pool.LetGo - letGo[pool.Kind], pool.Created);
            Assert.True(pool.Template.IsTemplate);
        }
        int reusedBefore = pools.Sum(p => p.Reused);
        host.Step(1200);
        Assert.True(pools.Sum(p => p.Reused) > reusedBefore);

        var world = host.World;
        host.Dispose();
        Assert.Equal(0, world.Pools.Count);
        Assert.All(pools, p => Assert.Equal(0, p.Total));
        Assert.Equal(0, world.Objects.Count);
        Assert.Empty(CurrentCharacterList.currentCharacters);
        Assert.Empty(CurrentCharacterList.currentlySpawningCharacters);
        host = NewHost();
        Assert.Equal(0, host.World.Pools.Count);
    }

    public static TheoryData<string> Kinds() => [.. CharacterKinds.All.Select(k => k.Name)];

    /// <summary>
    /// A rise and a death of one character with its copies warm allocates nothing: its copy, effects, mask, physics body
    /// and fixtures, particle buffers, own materials, the timed phases, the events and the count line are all made
    /// ahead or used again (any one made afresh would show: a sequence some 100 B, an event 24 B, a clone 55 KB).
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_spawn_and_death_of_every_kind_takes_its_pooled_copies_and_allocates_nothing(string kind)
    {
        host.World.Scenes.Load(WavesScene.Name);
        host.Step();
        // The sea to itself: the scene's own waves (and their counts) go, and what rose already goes.
        EngineObject.Destroy(Find.First<Spawner>()!.GameObject);
        foreach (var c in CurrentCharacterList.currentCharacters.Concat(CurrentCharacterList.currentlySpawningCharacters).ToList())
            EngineObject.Destroy(c.GameObject);
        host.Step(3);
        var template = WaveTemplates.Build()[kind];
        var warming = new PoolWarming();
        warming.Add(template);
        warming.Warm(host.World);
        var pool = host.World.Pools.For(template.GameObject)!;
        // Every copy waiting (the level's own warmed some) has one life behind it first.
        for (int i = pool.Total; i >= 0; i--) Cycle(template);
        int made = pool.Created;

        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle(template);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(made, pool.Created);
        Assert.Equal(0, allocated);
    }

    // A drifter is given a path as the spawner gives it one (without, it warns every life).
    private List<Transform?>? path;

    /// <summary>One of the kind rises far from the boat and the lighthouse, dies as soon as it has risen and is gone with its effects.</summary>
    private void Cycle(Character template)
    {
        var character = EngineObject.Instantiate(template, new Vector3(-30f, 0f, 25f), Quaternion.Identity);
        if (character is Drifter drifter) drifter.pathTargets = path ??= [new GameObject("Drift Point").Transform];
        host.Step((int)(template.spawnTime * 60f) + 5);
        // The message is made only on failure, so the cycle measured allocates nothing of the test's own.
        if (!character.Enabled) Assert.Fail(template.Name + " did not finish rising");
        character.Die();
        host.Step((int)(template.deathTime * 60f) + 600);
        Assert.False(character.IsAlive);
    }
}
