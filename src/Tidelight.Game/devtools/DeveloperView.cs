using Tidelight.Engine.Core;
using Tidelight.Engine.Input;

namespace Tidelight.Game.Devtools;

/// <summary>
/// Whether the developer's overlays are shown in this world. Off for players; the program's <c>--dev</c> option
/// starts it on and F3 toggles it at any time. It belongs to the world, so it holds across scene loads.
/// </summary>
public sealed class DeveloperView : IWorldSystem
{
    public const Key ToggleKey = Key.F3;

    public bool Shown { get; set; }

    /// <summary>The world's developer view, made (hidden) on first use.</summary>
    public static DeveloperView Of(GameWorld world) => world.GetSystem<DeveloperView>() ?? world.AddSystem(new DeveloperView());

    void IWorldSystem.Input(InputState input)
    {
        var events = input.Events;
        for (int i = 0; i < events.Count; i++)
            if (events[i].Kind == InputEventKind.KeyDown && events[i].Key == ToggleKey) Shown = !Shown;
    }
}
