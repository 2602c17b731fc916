/*
 * Covers three ways of spawning that work without waves: DeathCountSpawner reacts to kill-count
 * events, CustomSpawn lists are released when a demon dies, and TimeBasedSpawning steps through a
 * sorted table without creating anything. Templates carry a Spawned marker, and Labels lists the
 * marked objects in the world with their x position, so a test compares plain text such as
 * "First@1". Templates themselves do not appear in that list, only copies made from them.
 */
using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Game.Characters;
using Tidelight.Game.Events;
using Tidelight.Game.Spawning;
using Tidelight.Game.Tests.Characters;

namespace Tidelight.Game.Tests.Spawning;

/// <summary>
/// Marks an object as a copy of a test template. Copies keep the label, so they are recognised
/// without relying on their object names.
/// </summary>
internal sealed class Spawned : Component
{
    public string label = "";
}

public sealed class SpawnsTests : IDisposable
{
    /// <summary>
    /// A frame lasts a tenth of a second, which the time table test relies on to pass one second
    /// within its 14 frames.
    /// </summary>
    private readonly HeadlessHost host = new(0.1f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// withCustomSpawn adds an empty CustomSpawn, giving a spawner a list to fill on the copy.
    /// </summary>
    private static GameObject Template(string label, bool withCustomSpawn = false)
    {
        var template = GameObject.CreateTemplate(label);
        template.AddComponent<Spawned>().label = label;
        if (withCustomSpawn) template.AddComponent<CustomSpawn>();
        return template;
    }

    private static Transform Place(float x) => new GameObject($"Place {x}") { Transform = { Position = new Vector3(x, 0f, 0f) } }.Transform;

    /// <summary>
    /// The places used have whole x values, so the text has no decimal separator that could differ
    /// between cultures.
    /// </summary>
    private static List<string> Labels() => Find.All<Spawned>().Select(s => $"{s.label}@{s.Transform.Position.X}").ToList();

    [Fact]
    public void The_death_count_spawner_spawns_each_entry_at_its_count_in_list_order_and_never_at_zero()
    {
        DeathCountSpawner spawner = null!;
        Transform a = null!, b = null!;
        var released = Template("Released");
        host.LoadNow("Kills", _ =>
        {
            a = Place(1f);
            b = Place(2f);
            spawner = new GameObject("Spawner").AddComponent<DeathCountSpawner>();
            spawner.spawnList =
            [
                new() { spawnedObject = Template("Never"), spawnPoint = a, deathCount = 0 },
                new() { spawnedObject = Template("First", withCustomSpawn: true), spawnPoint = a, deathCount = 2, customSpawns = [new CustomSpawnStruct(released, b)] },
                new() { spawnedObject = Template("Second"), spawnPoint = b, deathCount = 2, customSpawns = [new CustomSpawnStruct(released, b)] },
                new() { spawnedObject = Template("Third"), spawnPoint = b, deathCount = 3 },
            ];
        });
        // Count 1 matches no entry and count 2 matches two, which appear in list order on the same
        // event. The entry set to 0 comes first in the list and must not hold up those behind it.
        for (int n = 1; n <= 2; n++) EventBus.TriggerEvent(null, new GameStateEvent.DemonDeathCountChangedEvent(n));
        Assert.Equal(["First@1", "Second@2"], Labels());
        Assert.Equal(2, spawner.counter);
        var first = Find.All<Spawned>().Single(s => s.label == "First");
        // The entry's customSpawns end up on the copy's own component. The template of "Second"
        // has no such component, yet it was spawned all the same.
        Assert.Equal([new CustomSpawnStruct(released, b)], first.GetComponent<CustomSpawn>()!.spawnList);

        EventBus.TriggerEvent(null, new GameStateEvent.DemonDeathCountChangedEvent(3));
        // No entry asks for 4, so counter stays at 3: it follows the entries spawned and not the
        // latest count announced.
        EventBus.TriggerEvent(null, new GameStateEvent.DemonDeathCountChangedEvent(4));
        Assert.Equal(3, spawner.counter);
        Assert.Equal(3, Labels().Count);
    }

    [Fact]
    public void A_dying_demon_releases_its_custom_spawns_and_those_release_theirs_in_turn()
    {
        // CharacterFixture brings its own world, so the one created with this class is closed
        // first. Dispose runs again after the test and must cope with that.
        host.Dispose();
        using var fixture = new CharacterFixture();
        var inner = Template("Inner");
        var place = Place(5f);
        var middleTemplate = GameObject.CreateTemplate("Middle");
        middleTemplate.AddComponent<ProbeDemon>().spawnTime = 0f;
        // The chain is outer, then middle at x 3, then inner at x 5. The middle link is a template
        // with its own list, so its copy can release in turn.
        middleTemplate.AddComponent<CustomSpawn>().spawnList.Add(new CustomSpawnStruct(inner, place));
        var outer = fixture.Demon("Outer", Vector3.Zero);
        var empty = fixture.Demon("Empty", Vector3.One);
        outer.gameObject().AddComponent<CustomSpawn>().spawnList.Add(new CustomSpawnStruct(middleTemplate, Place(3f)));
        empty.gameObject().AddComponent<CustomSpawn>();
        fixture.host.Step(2);

        // A demon with an empty list dies first, to show that its death releases nothing.
        empty.Die();
        Assert.Empty(Find.All<Spawned>());
        outer.Die();
        var middle = Assert.Single(Find.All<ProbeDemon>(), d => d.Name.StartsWith("Middle"));
        Assert.Equal(3f, middle.Transform.Position.X);
        // The released demon gets two frames to come to life before it is killed.
        fixture.host.Step(2);
        middle.Die();
        Assert.Equal(["Inner@5"], Labels());
    }

    [Fact]
    public void The_time_table_is_sorted_and_passes_at_most_one_due_entry_a_frame_without_spawning()
    {
        TimeBasedSpawning table = null!;
        host.LoadNow("Clock", _ =>
        {
            table = new GameObject("Table").AddComponent<TimeBasedSpawning>();
            var place = Place(0f);
            table.spawnEnemies =
            [
                new() { spawnedObject = Template("Late"), startPosition = place, time = 1f },
                new() { spawnedObject = Template("Early"), startPosition = place, time = 0.05f },
                new() { spawnedObject = Template("AlsoEarly"), startPosition = place, time = 0.05f },
            ];
        });
        // The sort keeps entries of equal time in their listed order, hence "Early" before
        // "AlsoEarly".
        Assert.Equal(["Early", "AlsoEarly", "Late"], table.spawnEnemies.Select(e => e.spawnedObject!.Name));
        // Both early entries are due in the first frame but pass on two frames; the late one once a second of level time is up.
        var states = new List<int> { table.spawnState };
        // This list starts with the moment before the first step, as states does, so the same
        // index means the same frame in both.
        var lateDue = new List<bool> { false };
        for (int i = 0; i < 14; i++)
        {
            host.Step();
            states.Add(table.spawnState);
            lateDue.Add(Time.LevelTime >= 1f);
        }
        Assert.Equal([1, 2], states.Take(2));
        // Compares the frame where the state reaches 3 with the frame where the level clock passes
        // one second. A fixed frame number would depend on how ten tenths add up in floating
        // point.
        Assert.Equal(lateDue.IndexOf(true), states.IndexOf(3));
        Assert.Equal(3, states[^1]);
        Assert.Empty(Find.All<Spawned>());
    }
}

internal static class ComponentObjects
{
    public static GameObject gameObject(this Component c) => c.GameObject;
}
