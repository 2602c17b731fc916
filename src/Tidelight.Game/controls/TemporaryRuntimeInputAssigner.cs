using Tidelight.Engine.Core;

namespace Tidelight.Game.Controls;

/// <summary>
/// Wires a level's inputs when it is made: the keyboard's eight lists and the four on-screen buttons "LighthouseLeft",
/// "LighthouseRight", "BoatLeft" and "BoatRight" to the lighthouse's and the boat's buttons. Every binding goes through
/// the controller's own (overridable) operation. Bindings are added to what the lists already hold.
/// </summary>
public sealed class TemporaryRuntimeInputAssigner : Component
{
    public static readonly string[] ButtonNames = ["LighthouseLeft", "LighthouseRight", "BoatLeft", "BoatRight"];

    protected override void OnCreate() => AssignEventsToInput();

    /// <summary>Wires the current scene; a missing or doubled piece is an error that stops the wiring there.</summary>
    public static void AssignEventsToInput()
    {
        var lighthouse = Find.First<LightHouseController>();
        var boat = Find.First<BoatController>();
        if (lighthouse is null || boat is null)
        {
            Log.Error($"Input not wired: the scene has no {(lighthouse is null ? nameof(LightHouseController) : nameof(BoatController))}");
            return;
        }
        var keys = Find.First<KeyboardInput>();
        if (keys is null)
        {
            Log.Error($"Input not wired: the scene has no {nameof(KeyboardInput)}");
            return;
        }
        keys.pressA.AddListener(lighthouse.LeftButtonDown);
        keys.releaseA.AddListener(lighthouse.LeftButtonUp);
        keys.pressD.AddListener(lighthouse.RightButtonDown);
        keys.releaseD.AddListener(lighthouse.RightButtonUp);
        keys.pressLeft.AddListener(boat.LeftButtonDown);
        keys.releaseLeft.AddListener(boat.LeftButtonUp);
        keys.pressRight.AddListener(boat.RightButtonDown);
        keys.releaseRight.AddListener(boat.RightButtonUp);

        var buttons = Find.All<TouchButton>();
        foreach (string name in ButtonNames)
        {
            TouchButton? found = null;
            int count = 0;
            foreach (var button in buttons)
            {
                if (button.GameObject.Name != name || !button.IsActiveAndEnabled) continue;
                found ??= button;
                count++;
            }
            if (count != 1)
            {
                Log.Error(count == 0 ? $"Input not wired from \"{name}\" on: no touch button has that name"
                    : $"Input not wired from \"{name}\" on: {count} touch buttons have that name");
                return;
            }
            Controller controller = name.StartsWith("Lighthouse", StringComparison.Ordinal) ? lighthouse : boat;
            if (name.EndsWith("Left", StringComparison.Ordinal))
            {
                found!.OnPress.AddListener(controller.LeftButtonDown);
                found.OnRelease.AddListener(controller.LeftButtonUp);
            }
            else
            {
                found!.OnPress.AddListener(controller.RightButtonDown);
                found.OnRelease.AddListener(controller.RightButtonUp);
            }
        }
    }
}
