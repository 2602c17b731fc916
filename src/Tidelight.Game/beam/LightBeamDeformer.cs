using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Physics;
using Tidelight.Engine.Rendering;

namespace Tidelight.Game.Beam;

/// <summary>
/// The drawn beam: a flat wedge over the sea, notched behind every obstacle in it. Rebuilt on its first frame
/// and every frame while the lighthouse turns.
/// </summary>
public class LightBeamDeformer : Component
{
    /// <summary>Half-angle of the wedge in degrees; the lighthouse narrows it to 0.1 while focused.</summary>
    public float lightBeamAngle = 30f;
    public float nearRenderLimit = 0.5f;
    public float lightBeamLength = 100f;
    public float lightBeamWidth = 1f;
    public Vector3 meshOffset = new(0f, 1.5f, 0f);
    public Transform? lighthouseBeamLocator;
    public Mesh? mesh;
    public LayerMask shadowLayers;
    public Material? lightBeamMaterial;

    /// <summary>While true the beam is rebuilt every frame.</summary>
    public bool isTurning;
}
