using System.Numerics;
using Tidelight.Engine.Core;
using Tidelight.Engine.Input;
using Tidelight.Engine.UI;
using Tidelight.Game.Hud;
using Tidelight.Game.Level;
using Tidelight.Game.Text;

namespace Tidelight.Game.Controls;

/// <summary>
/// Stops a level when a player's pad is unplugged, with a message naming that player's role, and goes on when that
/// player presses one of their keys or a button of their pad (plugged back in, or another). Two pads lost wait in turn.
/// </summary>
public sealed class PadDisconnectPause : Component
{
    public GameObject? message;
    public UiText? messageText;

    /// <summary>Players (1 or 2) waiting to press a button, the first one named on the screen.</summary>
    public readonly List<int> waiting = [];

    private bool pausedHere;

    /// <summary>The player whose return the game waits for, or 0.</summary>
    public int WaitingFor => waiting.Count > 0 ? waiting[0] : 0;

    protected override void OnUpdate()
    {
        var devices = PlayerDevices.Of(World);
        var events = World.Input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind == InputEventKind.GamepadDisconnected)
            {
                for (int player = 1; player <= PlayerDevices.PlayerCount; player++)
                    if (devices.LostPadOf(player) == e.Gamepad && !waiting.Contains(player)) Lost(player);
                continue;
            }
            int waitingFor = WaitingFor;
            if (waitingFor == 0) continue;
            var (left, right) = PlayerDevices.KeysOf(waitingFor);
            bool back = e.Kind == InputEventKind.KeyDown && (e.Key == left || e.Key == right)
                || e.Kind == InputEventKind.GamepadButtonDown && e.Gamepad >= 0 && devices.PlayerOfPad(e.Gamepad) == waitingFor;
            if (back) Back();
        }
    }

    private void Lost(int player)
    {
        if (Find.First<ResultOverlay>() is { shown: true }) return;
        waiting.Add(player);
        if (waiting.Count == 1) Show();
        if (pausedHere || Time.TimeScale == 0f) return;
        pausedHere = true;
        if (Find.First<PauseContext>() is { } pause) pause.Pause();
        else Time.TimeScale = 0f;
    }

    private void Back()
    {
        waiting.RemoveAt(0);
        if (waiting.Count > 0)
        {
            Show();
            return;
        }
        if (message is not null) message.SetActive(false);
        if (!pausedHere) return;
        pausedHere = false;
        // The pause menu, opened meanwhile, keeps the game stopped until it is closed.
        if (Find.First<PauseMenu>() is { paused: true }) return;
        if (Find.First<PauseContext>() is { } pause) pause.UnPause();
        else Time.TimeScale = 1f;
    }

    private void Show()
    {
        int player = WaitingFor;
        var (left, right) = PlayerDevices.KeysOf(player);
        string key = player == PlayerRoles.RowingPlayer ? "hub.pad.lost.boat" : "hub.pad.lost.lighthouse";
        if (messageText is not null) messageText.Text = Content.HubScreens.Wrap(Texts.Format(key, Content.JoinButtons.KeyName(left), Content.JoinButtons.KeyName(right)), 62);
        if (message is not null) message.SetActive(true);
    }

    /// <summary>The message box, in the middle of <paramref name="canvasRoot"/>, hidden until a pad is lost.</summary>
    public static PadDisconnectPause Build(GameObject canvasRoot, GameObject holder)
    {
        var pause = holder.AddComponent<PadDisconnectPause>();
        var box = new GameObject("Pad Lost", canvasRoot.Transform);
        box.AddComponent<UiElement>().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(760f, 96f));
        HudStyle.PlateImage(box);
        pause.messageText = HudStyle.Label(box.Transform, "Pad Lost Text", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 80f), 22f, HudStyle.Ink);
        pause.message = box;
        box.SetActive(false);
        return pause;
    }
}
