using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;

namespace Tidelight.Game.Hub;

/// <summary>
/// Widens a half's view in a narrow window, so the whole walk along the quay (both places and a step past them) stays
/// on that player's half of the screen: the view is never narrower across than it is in a 16:9 window.
/// </summary>
public sealed class HubCameraFit : Component
{
    public Camera? camera;

    /// <summary>The field of view (degrees, up and down) the half has in a wide enough window.</summary>
    public float baseFieldOfView = 58f;

    /// <summary>The half's width over height below which the view widens: a half of a 16:9 window.</summary>
    public float narrowestAspect = 8f / 9f;

    protected override void OnLateUpdate()
    {
        if (camera is null) return;
        camera.FieldOfView = FieldOfView(camera.GetAspect(World.Input.ScreenSize), baseFieldOfView, narrowestAspect);
    }

    /// <summary>The vertical field of view that keeps at least the sideways view of <paramref name="narrowest"/> at <paramref name="aspect"/>.</summary>
    public static float FieldOfView(float aspect, float baseFov, float narrowest)
    {
        if (!(aspect > 0f) || aspect >= narrowest) return baseFov;
        float across = MathF.Tan(baseFov * MathF.PI / 360f) * narrowest;
        float fov = 2f * MathF.Atan(across / aspect) * 180f / MathF.PI;
        return MathF.Min(fov, 100f);
    }
}
