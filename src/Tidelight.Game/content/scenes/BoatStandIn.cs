using System.Numerics;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Controls;

namespace Tidelight.Game.Content;

/// <summary>The rowing boat as a physical body rowed by <see cref="BoatPaddler"/>, until the boat's own controller is built.</summary>
public static class BoatStandIn
{
    public static BoatPaddler Build(Material lit, Vector3 position, float yaw, float seaRadius = 0f)
    {
        var boat = Models.Boat(lit, position, yaw);
        var body = boat.AddComponent<RigidBody>();
        body.Mass = 3f;
        body.Drag = 0.9f;
        body.AngularDrag = 2.5f;
        // The collider sits under the boat's 1.4 scale: about 1.7 by 4 units on the water.
        boat.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1.2f, 2.9f);
        var paddler = boat.AddComponent<BoatPaddler>();
        paddler.seaRadius = seaRadius;
        return paddler;
    }
}
