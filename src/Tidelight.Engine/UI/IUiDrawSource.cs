namespace Tidelight.Engine.UI;

/// <summary>Something that paints UI: each frame, after the world is drawn, it appends its commands in back-to-front order.</summary>
public interface IUiDrawSource
{
    void CollectDrawCommands(List<UiDrawCommand> commands);
}
