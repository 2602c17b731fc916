using Tidelight.Engine.Core;
using Tidelight.Engine.UI;

namespace Tidelight.Game.Hub;

/// <summary>
/// Shows what a talking character says to one player in that player's half of the screen: a box with the speaker's
/// name and the line as it is written out, open only while there is a line.
/// </summary>
public sealed class KeeperSubtitles : Component
{
    public TalkableNPC? keeper;
    public GameObject? box;
    public UiText? line;

    protected override void OnLateUpdate()
    {
        if (keeper is null || !keeper || box is null || line is null) return;
        string text = keeper.textField is { } field && field ? field.Text : "";
        bool open = text.Length > 0;
        if (box.ActiveSelf != open) box.SetActive(open);
        if (!ReferenceEquals(line.Text, text)) line.Text = text;
    }
}
