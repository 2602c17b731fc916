/*
 * Keeps two text lines in step with the players' keys and pads by polling. Each frame OnUpdate
 * compares the device version and the language with those last shown, and rebuilds the lines only
 * when either differs. Swap and ResetPads write no text themselves; the lines follow once the
 * version changes.
 */
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.UI;
using Tidelight.Game.Controls;
using Tidelight.Game.Text;

namespace Tidelight.Game.Hub;

/// <summary>Shows which keys and which pad drive each player, and offers to swap the two pads or hand them out afresh.</summary>
public sealed class DeviceView : Component
{
    public UiText? player1Line;
    public UiText? player2Line;

    private int shownVersion = -1;
    private string shownLanguage = "";

    protected override void OnUpdate()
    {
        var devices = PlayerDevices.Of(World);
        if (devices.Version == shownVersion && Texts.Language == shownLanguage) return;
        shownVersion = devices.Version;
        shownLanguage = Texts.Language;
        if (player1Line is not null) player1Line.Text = Line(devices, 1);
        if (player2Line is not null) player2Line.Text = Line(devices, 2);
    }

    public static string Line(PlayerDevices devices, int player)
    {
        var (left, right) = PlayerDevices.KeysOf(player);
        string? pad = devices.PadNameOf(player);
        // The pad part is formatted first and becomes the last argument; a null pad name selects
        // the no-pad text instead. Any player number other than 1 gets player two's name.
        return Texts.Format("hub.devices.player", Texts.Get(player == 1 ? "hub.player.one" : "hub.player.two"), Content.JoinButtons.KeyName(left),
            Content.JoinButtons.KeyName(right), pad is null ? Texts.Get("hub.devices.nopad") : Texts.Format("hub.devices.pad", pad));
    }

    public void Swap() => PlayerDevices.Of(World).Swap();

    public void ResetPads() => PlayerDevices.Of(World).Reset(World.Input.ConnectedPads);
}
