using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.UI;

namespace Tidelight.Game.Controls;

/// <summary>
/// Puts each role under the player who chose it: when player one rows ("BoatPlayer" 1), the keys swap (the A and D keys
/// and player one's pad row the boat, the arrows and player two's pad turn the lighthouse) and the control panel turns
/// round, so the boat's buttons stand where the lighthouse's were and the other way round.
/// </summary>
/// <remarks>
/// The panel turns as seen by players sitting side by side: each half of it trades places with the other and stays
/// upright at the bottom edge, the left button still on the left. Every child of the panel whose name starts with
/// "Lighthouse" trades its place with the child named the same way with "Boat" ("LighthouseLeft" with "BoatLeft", a
/// "Lighthouse Panel" with a "Boat Panel"), so whatever belongs to one player's half moves with it.
/// </remarks>
public sealed class LoadPlayerPositions : Component
{
    public GameObject? touchButtons;
    public KeyboardInput? keyInput;

    /// <summary>True once the controls have been switched.</summary>
    public bool switched;

    protected override void OnCreate() => keyInput ??= GetComponent<KeyboardInput>();

    protected override void OnFirstFrame()
    {
        if (PlayerRoles.BoatPlayer() == 1) SwitchControls();
    }

    public void SwitchControls()
    {
        if (keyInput is not null && keyInput)
        {
            (keyInput.a, keyInput.left) = (keyInput.left, keyInput.a);
            (keyInput.d, keyInput.right) = (keyInput.right, keyInput.d);
            (keyInput.padPlayerA, keyInput.padPlayerLeft) = (keyInput.padPlayerLeft, keyInput.padPlayerA);
            (keyInput.toggleA, keyInput.toggleLeft) = (keyInput.toggleLeft, keyInput.toggleA);
        }
        if (touchButtons is not null && touchButtons) TurnPanel(touchButtons.Transform);
        switched = !switched;
    }

    /// <summary>Trades the places of every "Lighthouse…" child of <paramref name="panel"/> with its "Boat…" twin.</summary>
    public static void TurnPanel(Transform panel)
    {
        for (int i = 0; i < panel.ChildCount; i++)
        {
            var child = panel.GetChild(i).GameObject;
            if (!child.Name.StartsWith("Lighthouse", StringComparison.OrdinalIgnoreCase)) continue;
            string rest = child.Name["Lighthouse".Length..];
            var twin = Twin(panel, rest);
            if (twin is null) continue;
            var a = child.GetComponent<UiElement>();
            var b = twin.GetComponent<UiElement>();
            if (a is null || b is null) continue;
            var placeA = (a.AnchorMin, a.AnchorMax, a.Pivot, a.AnchoredPosition, a.SizeDelta);
            Place(a, (b.AnchorMin, b.AnchorMax, b.Pivot, b.AnchoredPosition, b.SizeDelta));
            Place(b, placeA);
        }
    }

    private static GameObject? Twin(Transform panel, string rest)
    {
        for (int i = 0; i < panel.ChildCount; i++)
        {
            var child = panel.GetChild(i).GameObject;
            if (child.Name.Length == "Boat".Length + rest.Length && child.Name.StartsWith("Boat", StringComparison.OrdinalIgnoreCase)
                && child.Name.EndsWith(rest, StringComparison.OrdinalIgnoreCase)) return child;
        }
        return null;
    }

    private static void Place(UiElement e, (Vector2 Min, Vector2 Max, Vector2 Pivot, Vector2 Position, Vector2 Size) place)
    {
        e.AnchorMin = place.Min;
        e.AnchorMax = place.Max;
        e.Pivot = place.Pivot;
        e.AnchoredPosition = place.Position;
        e.SizeDelta = place.Size;
    }
}
