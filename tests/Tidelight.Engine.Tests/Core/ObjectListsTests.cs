using Tidelight.Engine.Core;
using Tidelight.Engine.Hosting;
using Tidelight.Engine.Rendering;

namespace Tidelight.Engine.Tests.Core;

/// <summary>
/// The world's long lists (every object, a scene's roots, the renderers) keep the order things came in through any
/// mix of comings and goings, as a plain list would: checked against one after every frame of a long random churn.
/// </summary>
public class ObjectListsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Objects_roots_and_renderers_keep_their_order_through_a_crowd_coming_and_going(int seed)
    {
        using var host = new HeadlessHost();
        var scene = host.LoadNow("Lists", _ => { });
        var random = new Random(seed);
        var objects = new List<GameObject>(host.World.Objects.All);
        var roots = new List<GameObject>(scene.RootObjects);
        var renderers = new List<MeshRenderer>(RenderRegistry.Of(host.World).Renderers);
        var live = new List<GameObject>();
        var shownBy = new Dictionary<GameObject, MeshRenderer>();
        for (int frame = 0; frame < 120; frame++)
        {
            for (int n = random.Next(12); n > 0; n--)
            {
                var go = new GameObject($"o{frame}.{n}");
                objects.Add(go);
                roots.Add(go);
                live.Add(go);
                if (random.Next(2) == 0) renderers.Add(shownBy[go] = go.AddComponent<MeshRenderer>());
            }
            // Now and then a whole wave goes at once.
            bool wave = frame % 40 == 39;
            for (int n = wave ? live.Count / 2 : random.Next(10); n > 0 && live.Count > 0; n--)
            {
                var go = live[random.Next(live.Count)];
                switch (wave ? 0 : random.Next(4))
                {
                    case 0:
                        // Destroyed: it leaves every list at the end of the frame.
                        live.Remove(go);
                        objects.Remove(go);
                        roots.Remove(go);
                        if (shownBy.TryGetValue(go, out var r)) renderers.Remove(r);
                        EngineObject.Destroy(go);
                        break;
                    case 1 when go.Transform.Parent is null && live.Count > 1:
                        var parent = live[random.Next(live.Count)];
                        if (parent == go || parent.Transform.IsChildOf(go.Transform)) break;
                        go.Transform.SetParent(parent.Transform);
                        roots.Remove(go);
                        break;
                    case 2 when go.Transform.Parent is not null:
                        go.Transform.SetParent(null);
                        roots.Add(go);
                        break;
                    case 3 when shownBy.TryGetValue(go, out var shown):
                        // Switched off and on again: it goes to the end of the renderers.
                        shown.Enabled = false;
                        renderers.Remove(shown);
                        if (random.Next(2) == 0)
                        {
                            shown.Enabled = true;
                            renderers.Add(shown);
                        }
                        break;
                }
            }
            host.Step();
            // A destroyed parent takes its children with it.
            foreach (var gone in live.Where(g => !g.IsAlive).ToList())
            {
                live.Remove(gone);
                objects.Remove(gone);
                roots.Remove(gone);
                if (shownBy.TryGetValue(gone, out var r)) renderers.Remove(r);
            }
            Assert.Equal(objects, host.World.Objects.All);
            Assert.Equal(objects.Count, host.World.Objects.Count);
            Assert.Equal(roots, scene.RootObjects);
            Assert.Equal(renderers, RenderRegistry.Of(host.World).Renderers);
        }
    }
}
