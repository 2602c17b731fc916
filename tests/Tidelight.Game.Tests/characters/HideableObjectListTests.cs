using Tidelight.Engine.Core;
using Tidelight.Game.Characters;
using Tidelight.Game.Tests.Beam;
using static Tidelight.Game.Tests.Beam.BeamFixture;

namespace Tidelight.Game.Tests.Characters;

public class HideableObjectListTests
{
    [Fact]
    public void The_registry_follows_hiding_places_as_they_come_and_go_and_the_beam_with_it()
    {
        using var f = new BeamFixture();
        Assert.Empty(HideableObjectList.shadowCasters);
        var walk = HideableObjectList.shadowCasters;
        Assert.Empty(walk);

        var first = Rock(0f, 30f, 2f);
        var second = Rock(15f, 60f, 1f, hideable: false);
        second.GameObject.AddComponent<HideableObject>();
        Assert.Equal([first, second], walk);
        Assert.Equal([first.GetComponent<HideableObject>()!, second.GetComponent<HideableObject>()!],
            HideableObjectList.currentHideableObjects);
        Assert.True(f.deformer.MakeLightBeam());
        Assert.Equal(12, f.deformer.vertices.Count);

        GameObject.Destroy(first.GameObject);
        f.host.Step();
        Assert.Equal([second], walk);
        Assert.True(f.deformer.MakeLightBeam());
        Assert.Equal(8, f.deformer.vertices.Count);
    }

    [Fact]
    public void A_hiding_place_without_a_collider_casts_no_shadow()
    {
        using var f = new BeamFixture();
        new GameObject("Marker").AddComponent<HideableObject>();
        Assert.Single(HideableObjectList.currentHideableObjects);
        Assert.Empty(HideableObjectList.shadowCasters);
        Assert.True(f.deformer.MakeLightBeam());
    }
}
