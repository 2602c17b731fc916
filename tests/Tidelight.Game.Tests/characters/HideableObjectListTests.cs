using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;
using Tidelight.Game.Characters;
using Tidelight.Game.Tests.Beam;
using static Tidelight.Game.Tests.Beam.BeamFixture;

namespace Tidelight.Game.Tests.Characters;

public class HideableObjectListTests
{
    // Places, in the order they are made: "rock" (a hiding place with its collider), "late rock" (a collider made a hiding
    // place afterwards), "marker" (a hiding place with nothing to cast a shadow with). Then the first place is destroyed.
    // Expected: the indices of the places that cast shadows, and the drawn beam's vertex count, before and after.
    public static TheoryData<string, string[], int[], int, int[], int> Joins => new()
    {
        { "two rocks, one made a hiding place after its collider", ["rock", "late rock"], [0, 1], 12, [1], 8 },
        { "a marker without a collider", ["marker"], [], 4, [], 4 },
        { "a marker beside a rock", ["marker", "rock"], [1], 8, [1], 8 },
    };

    [Theory]
    [MemberData(nameof(Joins))]
    public void The_registry_follows_hiding_places_as_they_come_and_go_and_the_beam_with_it(string name, string[] places,
        int[] casting, int vertices, int[] castingAfter, int verticesAfter)
    {
        _ = name;
        using var f = new BeamFixture();
        // The walk is read afresh each time: the one taken now sees the places made later.
        var walk = HideableObjectList.shadowCasters;
        Assert.Empty(walk);

        var made = new List<(GameObject Object, Collider? Collider)>();
        for (int i = 0; i < places.Length; i++)
        {
            switch (places[i])
            {
                case "rock":
                    var rock = Rock(0f, 30f + 30f * i, 2f - i * 0.5f);
                    made.Add((rock.GameObject, rock));
                    break;
                case "late rock":
                    var late = Rock(15f, 30f + 30f * i, 1f, hideable: false);
                    late.GameObject.AddComponent<HideableObject>();
                    made.Add((late.GameObject, late));
                    break;
                default:
                    var marker = new GameObject("Marker");
                    marker.AddComponent<HideableObject>();
                    made.Add((marker, null));
                    break;
            }
        }
        Assert.Equal(made.Select(m => m.Object.GetComponent<HideableObject>()!), HideableObjectList.currentHideableObjects);
        Assert.Equal(casting.Select(i => made[i].Collider!), walk);
        Assert.True(f.deformer.MakeLightBeam());
        Assert.Equal(vertices, f.deformer.trace.vertices.Count);

        GameObject.Destroy(made[0].Object);
        f.host.Step();
        Assert.Equal(made.Skip(1).Select(m => m.Object.GetComponent<HideableObject>()!), HideableObjectList.currentHideableObjects);
        Assert.Equal(castingAfter.Select(i => made[i].Collider!), walk);
        Assert.True(f.deformer.MakeLightBeam());
        Assert.Equal(verticesAfter, f.deformer.trace.vertices.Count);
    }
}
