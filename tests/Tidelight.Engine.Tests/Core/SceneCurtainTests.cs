using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;

namespace Tidelight.Engine.Tests.Core;

public class SceneCurtainTests
{
    private static void Empty(Scene scene) { }

    /// <summary>Each frame's scene and how far the curtain covers it, from the frame that asks for the load on.</summary>
    private static List<(string Scene, float Amount)> Run(HeadlessHost host, Action ask, int frames)
    {
        var seen = new List<(string, float)>();
        ask();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            seen.Add((host.World.Scenes.Active.Name, host.World.Scenes.Curtain.Amount));
        }
        return seen;
    }

    [Theory]
    // A frame of the window's length and one twelve times as long (a load's hitch): the curtain takes as many frames,
    // as it moves at most a thirtieth of a second a frame.
    [InlineData(1f / 60f, 18)]
    [InlineData(0.2f, 9)]
    public void A_load_behind_the_curtain_happens_once_it_is_shut_and_both_pictures_either_side_are_covered(float frame, int framesEachWay)
    {
        using var host = new HeadlessHost(frame);
        host.World.Scenes.Register("B", Empty);
        host.LoadNow("A", Empty);
        host.World.Scenes.Curtain.Seconds = 0.3f;

        var seen = Run(host, () => host.World.Scenes.LoadBehindCurtain("B"), 2 * framesEachWay + 4);

        int firstB = seen.FindIndex(f => f.Scene == "B");
        Assert.Equal(framesEachWay, firstB);
        // The old scene is drawn closing over it, its last frame wholly covered; the new one's first frame is too.
        for (int i = 1; i < firstB; i++) Assert.True(seen[i].Amount > seen[i - 1].Amount, $"frame {i} did not close further");
        Assert.Equal(1f, seen[firstB - 1].Amount);
        Assert.Equal(1f, seen[firstB].Amount);
        for (int i = firstB + 1; i < firstB + framesEachWay; i++) Assert.True(seen[i].Amount < seen[i - 1].Amount, $"frame {i} did not open further");
        Assert.Equal(0f, seen[firstB + framesEachWay].Amount);
        Assert.False(host.World.Scenes.Curtain.IsMoving);
        Assert.All(seen[firstB..], f => Assert.Equal("B", f.Scene));
    }

    [Fact]
    public void Switched_off_it_loads_at_the_next_frame_and_a_direct_load_while_it_closes_wins_and_opens_it()
    {
        using var host = new HeadlessHost();
        host.World.Scenes.Register("B", Empty);
        host.World.Scenes.Register("C", Empty);
        host.LoadNow("A", Empty);

        var off = Run(host, () => host.World.Scenes.LoadBehindCurtain("B"), 1);
        Assert.Equal(("B", 0f), off[0]);

        host.World.Scenes.Curtain.Seconds = 0.3f;
        var closing = Run(host, () => host.World.Scenes.LoadBehindCurtain("A"), 5);
        Assert.All(closing, f => Assert.Equal("B", f.Scene));
        float reached = closing[^1].Amount;
        Assert.InRange(reached, 0.2f, 0.9f);

        var direct = Run(host, () => host.World.Scenes.Load("C"), 30);
        Assert.Equal("C", direct[0].Scene);
        Assert.True(direct[0].Amount < reached);
        Assert.Equal(("C", 0f), direct[^1]);
        Assert.False(host.World.Scenes.HasPendingLoad);
    }
}
