using Tidelight.Engine.Core;

namespace Tidelight.Game.Beam;

/// <summary>
/// Everything the lighthouse beam can light: the characters and the boat. Each carries a collider on its own
/// object, on one of the beam's collision layers.
/// </summary>
public interface IGetHitByLightBeam
{
    /// <summary>One frame's portion of beam damage, in health units.</summary>
    void HitByLight(float power);

    /// <summary>The beam has begun to light the object; the implementer sets <see cref="isBeingHitByLight"/>.</summary>
    void StartedHitByLight();

    /// <summary>The beam has stopped lighting the object; the implementer clears <see cref="isBeingHitByLight"/>.</summary>
    void StoppedHitByLight();

    /// <summary>True between a started and a stopped notification. The beam reads it and never writes it.</summary>
    bool isBeingHitByLight { get; }

    /// <summary>The object whose collider the beam tests.</summary>
    GameObject GetGameObject();

    /// <summary>Where the target stands, for whoever frames the beam's targets.</summary>
    Transform GetTransform();
}
