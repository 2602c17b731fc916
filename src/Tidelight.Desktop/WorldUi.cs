using Tidelight.Engine.Core;
using Tidelight.Engine.UI;

namespace Tidelight.Desktop;

/// <summary>Paints the UI of whatever world is current; its UI system appears with the first canvas.</summary>
internal sealed class WorldUi : IUiDrawSource
{
    public void CollectDrawCommands(List<UiDrawCommand> commands) =>
        (GameWorld.Current.GetSystem<UiSystem>() as IUiDrawSource)?.CollectDrawCommands(commands);
}
