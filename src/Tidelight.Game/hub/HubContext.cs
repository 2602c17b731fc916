using Tidelight.Engine.Core;
using Tidelight.Engine.Storage;
using Tidelight.Game.Events;
using Tidelight.Game.Level;

namespace Tidelight.Game.Hub;

/// <summary>The hub's role bookkeeping: once the boat and the lighthouse are both taken, stores who rows and opens the map.</summary>
public sealed class HubContext : Component
{
    public bool boatSelected;
    public bool lighthouseSelected;

    /// <summary>1 or 2: the player who took the boat.</summary>
    public int boatPlayer;

    private bool leaving;

    protected override void OnFirstFrame()
    {
        EventBus.AddListener<HubEvent.SelectBoatEvent>(SelectBoat, false);
        EventBus.AddListener<HubEvent.SelectLighthouseEvent>(SelectLighthouse, false);
        EventBus.AddListener<HubEvent.CancelBoatSelectEvent>(CancelBoat, false);
        EventBus.AddListener<HubEvent.CancelLighthouseSelectEvent>(CancelLighthouse, false);
    }

    protected override void OnDestroy()
    {
        EventBus.RemoveListener<HubEvent.SelectBoatEvent>(SelectBoat, false);
        EventBus.RemoveListener<HubEvent.SelectLighthouseEvent>(SelectLighthouse, false);
        EventBus.RemoveListener<HubEvent.CancelBoatSelectEvent>(CancelBoat, false);
        EventBus.RemoveListener<HubEvent.CancelLighthouseSelectEvent>(CancelLighthouse, false);
    }

    private void SelectBoat(object? sender, HubEvent.SelectBoatEvent e)
    {
        boatSelected = true;
        boatPlayer = e.player == HubInteractable.Player.PLAYER1 ? 1 : 2;
        if (lighthouseSelected) Leave();
    }

    private void SelectLighthouse(object? sender, HubEvent.SelectLighthouseEvent e)
    {
        lighthouseSelected = true;
        if (boatSelected) Leave();
    }

    private void CancelBoat(object? sender, HubEvent.CancelBoatSelectEvent e) => boatSelected = false;

    private void CancelLighthouse(object? sender, HubEvent.CancelLighthouseSelectEvent e) => lighthouseSelected = false;

    private void Leave()
    {
        // A tap repeated in the frame the map is asked for must not ask twice.
        if (leaving) return;
        leaving = true;
        Prefs.SetInt(SaveLoadContext.BoatPlayerKey, boatPlayer);
        Prefs.Save();
        SceneChangeContext.GoToLevelSelect();
    }
}
