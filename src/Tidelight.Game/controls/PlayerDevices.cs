using Tidelight.Engine.Core;
using Tidelight.Engine.Input;

namespace Tidelight.Game.Controls;

/// <summary>
/// Which pad belongs to which player. Each of the two players owns at most one pad, and keeps it by the pad's identity
/// (the name its system gives it): a pad unplugged and plugged back goes to the player who had it, whatever index the
/// system hands it the second time. A pad nobody had goes to a player who has none; a third pad is left out with a log
/// line. Two pads of one model look alike, so a lost one of them goes back to the player who lost one first. The
/// keyboard: A and D are player one's keys, the arrows player two's, unless they chose others in the settings. One roster per world; it outlives the
/// scenes.
/// </summary>
public sealed class PlayerDevices : IWorldSystem
{
    public const int PlayerCount = 2;

    private readonly Seat[] seats = [new(), new()];
    private bool seeded;
    private int losses;

    private sealed class Seat
    {
        /// <summary>The system's index of the pad held now, or -1.</summary>
        public int pad = -1;

        /// <summary>The identity of the pad this player holds or last held; null when they never had one.</summary>
        public string? identity;

        /// <summary>When the player lost their pad (a running count, to hand look-alikes back in order), 0 while they have it.</summary>
        public int lostAt;

        /// <summary>The index the lost pad had when it went.</summary>
        public int lostPad = -1;
    }

    /// <summary>Counts every change of who holds which pad, so a view redraws only when it changed.</summary>
    public int Version { get; private set; }

    public static PlayerDevices Of(GameWorld world) => world.GetSystem<PlayerDevices>() ?? world.AddSystem(new PlayerDevices());

    /// <summary>The pad index of player 1 or 2, or -1 while they have none.</summary>
    public int PadOf(int player) => Valid(player) ? seats[player - 1].pad : -1;

    /// <summary>The name of the pad player 1 or 2 holds, or null.</summary>
    public string? PadNameOf(int player) => Valid(player) && seats[player - 1].pad >= 0 ? seats[player - 1].identity : null;

    /// <summary>True while player 1 or 2 waits for a pad that was unplugged.</summary>
    public bool HasLostPad(int player) => Valid(player) && seats[player - 1].pad < 0 && seats[player - 1].lostAt > 0;

    /// <summary>The index the lost pad of player 1 or 2 had, or -1.</summary>
    public int LostPadOf(int player) => HasLostPad(player) ? seats[player - 1].lostPad : -1;

    /// <summary>The player (1 or 2) who holds pad <paramref name="pad"/>, or 0.</summary>
    public int PlayerOfPad(int pad)
    {
        if (pad < 0) return 0;
        for (int i = 0; i < PlayerCount; i++)
            if (seats[i].pad == pad) return i + 1;
        return 0;
    }

    /// <summary>The keys of player 1 or 2: A and D, or the two arrows, unless the player chose others in the settings.</summary>
    public static (Key Left, Key Right) KeysOf(int player) => (Menus.GameSettings.KeyFor(player, false), Menus.GameSettings.KeyFor(player, true));

    void IWorldSystem.Input(InputState input)
    {
        if (!seeded)
        {
            // Made after pads were plugged in: take those the input already knows, in the system's order.
            seeded = true;
            foreach (var (pad, name) in input.ConnectedPads) Plug(pad, name);
        }
        var events = input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind == InputEventKind.GamepadConnected) Plug(e.Gamepad, e.Device);
            else if (e.Kind == InputEventKind.GamepadDisconnected) Unplug(e.Gamepad);
        }
    }

    /// <summary>A pad was plugged in at index <paramref name="pad"/>.</summary>
    public void Plug(int pad, string? name)
    {
        if (pad < 0 || PlayerOfPad(pad) != 0) return;
        string identity = string.IsNullOrEmpty(name) ? "pad" : name;
        // Back to the player who lost this very pad (the first to lose one, among look-alikes); else to a player who never
        // had one; else to a player whose own pad is gone.
        Seat? seat = null;
        foreach (var s in seats)
            if (s.pad < 0 && s.lostAt > 0 && s.identity == identity && (seat is null || s.lostAt < seat.lostAt)) seat = s;
        if (seat is null)
            foreach (var s in seats)
                if (s.pad < 0 && s.identity is null) { seat = s; break; }
        if (seat is null)
            foreach (var s in seats)
                if (s.pad < 0 && (seat is null || s.lostAt < seat.lostAt)) seat = s;
        if (seat is null)
        {
            Log.Info($"A third pad ({identity}, index {pad}) was plugged in; each of the two players has one already, so it is left out");
            return;
        }
        seat.pad = pad;
        seat.identity = identity;
        seat.lostAt = 0;
        seat.lostPad = -1;
        Version++;
        Log.Info($"Pad {identity} (index {pad}) plays for player {Array.IndexOf(seats, seat) + 1}");
    }

    /// <summary>The pad at index <paramref name="pad"/> was unplugged.</summary>
    public void Unplug(int pad)
    {
        int player = PlayerOfPad(pad);
        if (player == 0) return;
        var seat = seats[player - 1];
        seat.pad = -1;
        seat.lostAt = ++losses;
        seat.lostPad = pad;
        Version++;
        Log.Info($"Pad {seat.identity} (index {pad}) of player {player} was unplugged");
    }

    /// <summary>Player one takes player two's pad and player two player one's.</summary>
    public void Swap()
    {
        (seats[0], seats[1]) = (seats[1], seats[0]);
        Version++;
        Log.Info($"Pads swapped: player one has {seats[0].identity ?? "none"}, player two {seats[1].identity ?? "none"}");
    }

    /// <summary>Forgets every pad and hands out those plugged in now in the system's order: the first to player one.</summary>
    public void Reset(IReadOnlyDictionary<int, string?> connected)
    {
        for (int i = 0; i < PlayerCount; i++) seats[i] = new Seat();
        Version++;
        foreach (var (pad, name) in connected) Plug(pad, name);
    }

    private static bool Valid(int player) => player is >= 1 and <= PlayerCount;
}
