using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Rendering;
using Tidelight.Game.Events;

namespace Tidelight.Game.Devtools;

/// <summary>
/// Fades its object by an animated <see cref="value"/>: the material's alpha follows it every frame while the component
/// is on. It switches itself off at creation; an animation or another component turns it on.
/// </summary>
public sealed class ConvertCylinderAnim : Component
{
    public float value = 1f;
    public Material? mat;
    public Rgba finalCol;

    protected override void OnCreate()
    {
        mat = GameObject.GetComponent<MeshRenderer>()?.OwnMaterial;
        Enabled = false;
    }

    protected override void OnUpdate()
    {
        if (mat is null) return;
        finalCol = mat.Color.WithAlpha(value);
        mat.Color = finalCol;
    }
}

/// <summary>Sets one local coordinate from a single number (an animation's or a widget's), keeping the others.</summary>
public sealed class PositionSetter : Component
{
    public void SetXPosition(float value)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(value, p.Y, p.Z);
    }

    public void SetYPosition(float value)
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, value, p.Z);
    }
}

/// <summary>Sets the local heading (the angle about the vertical) from a single number, keeping the other two angles.</summary>
public sealed class RotationSetter : Component
{
    public void SetYRotation(float angle)
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, angle, e.Z);
    }
}

/// <summary>
/// Asks for a landscape screen, turned to the left, on its first frame. A desktop window has no orientation to lock,
/// so here it only says so once in the log; it is kept for the scenes' sake and for a handheld build.
/// </summary>
public sealed class OrientationSetter : Component
{
    protected override void OnFirstFrame() => Log.Info("Screen orientation: landscape (left); a desktop window keeps its own");
}

/// <summary>Switches its object off on its first frame (a holder of things that are only copied, never shown).</summary>
public sealed class DisableOnStart : Component
{
    protected override void OnFirstFrame() => GameObject.SetActive(false);
}
