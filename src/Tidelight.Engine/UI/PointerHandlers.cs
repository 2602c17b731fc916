using System.Numerics;
using Tidelight.Engine.Core;

namespace Tidelight.Engine.UI;

/// <summary>
/// One pointer as the UI sees it: the mouse is id 0, touches have other ids. The routing keeps one
/// instance per pointer id and reuses it, so read it during the call rather than keeping it.
/// </summary>
public sealed class PointerData
{
    internal PointerData(int id) => Id = id;

    public int Id { get; }

    /// <summary>Where the pointer is now, in window pixels (origin top-left, y down).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The widget that took this pointer's press, or null when it pressed nothing (or was released).</summary>
    public Component? Pressed { get; internal set; }

    /// <summary>The camera object a world-object tap came through; null for canvas widgets.</summary>
    public GameObject? Camera { get; internal set; }
}

/// <summary>Marks a component as a widget that can take a pointer press.</summary>
public interface IPointerTarget;

/// <summary>Hears a pointer going down on its rectangle (the top-most widget under the pointer).</summary>
public interface IPointerDownHandler : IPointerTarget
{
    void OnPointerDown(PointerData pointer);
}

/// <summary>Hears the pointer that pressed it going up, wherever the pointer is by then.</summary>
public interface IPointerUpHandler : IPointerTarget
{
    void OnPointerUp(PointerData pointer);
}

/// <summary>Hears the pointer that pressed it moving while it is held.</summary>
public interface IDragHandler : IPointerTarget
{
    void OnDrag(PointerData pointer);
}
