using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Input;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Storage;
using Tidelight.Game.Characters;
using Tidelight.Game.Content;

namespace Tidelight.Game.Tests.Content;

/// <summary>
/// The busiest wave as its benchmark plays it (200 demons and spirits kept on the sea, the beam turning, the boat rowing
/// round): a minute of it, and a minute of its physics steps alone, next to no garbage. (Before the rocks were left out
/// of the simulation's sweep, its physics alone made some 650 B a step: two vertex arrays for every body beside a rock.)
/// </summary>
public sealed class BusyWaveAllocationTests : IDisposable
{
    private readonly HeadlessHost host = new(1f / 60f);

    public BusyWaveAllocationTests()
    {
        Prefs.UseInMemory();
        GameRandom.Seed(1);
        GameScenes.Register(host.World.Scenes);
        host.World.Scenes.Load(WavesScene.BusyName);
        host.Input.Press(Key.D);
        host.Input.Press(Key.Left);
        // A minute: the crowd has filled the sea and the copies it needs have each had a life.
        host.Step(3600);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_minute_of_the_busiest_wave_and_of_its_physics_alone_allocates_next_to_nothing()
    {
        // Where the crowd has pushed the boat by now is chance: lying against the islet or a rock, its sweep (the physics
        // library's, two vertex arrays a step) makes some 360 B a frame, which would hide what the game does. The boat
        // rows on, swept only as any body is.
        Find.ByName("Boat")!.GetComponent<RigidBody>()!.AlwaysSwept = false;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(3600);
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 3600.0;
        Assert.True(CurrentCharacterList.currentCharacters.Count > 150, "the crowd did not fill the sea");

        var physics = PhysicsWorld.For(host.World);
        int touching = physics.TouchingPairCount;
        before = GC.GetAllocatedBytesForCurrentThread();
        // The bodies go on as the last frame left them: pressed on one another and on the rocks, the boat turning.
        for (int i = 0; i < 3600; i++) physics.Step(1f / 60f);
        double perStep = (GC.GetAllocatedBytesForCurrentThread() - before) / 3600.0;

        // What is left: the first life of a copy the crowd needs more of as spirits fill the sea, and the contact books
        // growing to the most pairs yet touching at once.
        Assert.True(touching > 50, $"only {touching} pairs touching: the crowd was not pressed together");
        Assert.True(perStep <= 1, $"the physics alone: {perStep:0.0} B a step");
        Assert.True(perFrame <= 32, $"{perFrame:0.0} B a frame");
    }
}
