using Tidelight.Engine.Core;
using Tidelight.Engine.Input;

namespace Tidelight.Game.Menus;

/// <summary>Something in a menu the keyboard and the pads can move to and choose.</summary>
public interface IMenuItem
{
    /// <summary>False while the item cannot be chosen (the focus passes over it).</summary>
    bool CanFocus { get; }

    void SetFocused(bool focused);

    /// <summary>Enter, Space, a pad's A: what a click does.</summary>
    void Choose();

    /// <summary>Left or right on the item (a slider moves); false when the item has no sides, so the focus moves instead.</summary>
    bool Adjust(int direction);
}

/// <summary>A key press the menu hands to one item alone while it waits for it (choosing a player's new key).</summary>
public interface IKeyCapture
{
    /// <summary>The key pressed; Esc cancels the wait.</summary>
    void Captured(Key key);
}

/// <summary>
/// One page of a menu. While shown it is where the focus goes (the last shown page of a menu when several are), and
/// Esc or a pad's B runs its <see cref="back"/> action, so every page leads back somewhere.
/// </summary>
public sealed class MenuPanel : Component
{
    public Action? back;

    /// <summary>The item the focus starts on when the page is shown; the first item when null.</summary>
    public IMenuItem? firstFocus;
}

/// <summary>
/// Moves the focus through the items of a menu's shown page by keyboard and pads: the arrows, either player's own two
/// keys or a pad's d-pad move (left and right also move a slider), Enter, Space or a pad's A choose, Esc or a pad's B
/// go back one page. Put it on the menu's canvas; the pages are <see cref="MenuPanel"/>s below it. It does nothing
/// while no key is pressed, so an idle menu costs nothing.
/// </summary>
public sealed class MenuNavigator : Component
{
    private readonly List<IMenuItem> items = [];
    private MenuPanel? page;
    private IMenuItem? focused;
    private bool dirty = true;
    private Key p1Left, p1Right, p2Left, p2Right;

    /// <summary>The item that takes the next key instead of the menu, or null.</summary>
    public IKeyCapture? capture;

    public IMenuItem? Focused => focused;

    public MenuPanel? Page => page;

    /// <summary>Looks for the shown page and its items again (after a page was shown or hidden).</summary>
    public void Invalidate() => dirty = true;

    /// <summary>Moves the focus to <paramref name="item"/> (a click on it does).</summary>
    public void FocusOn(IMenuItem item)
    {
        // A click elsewhere ends a wait for a key, as Esc would.
        if (capture is { } waiting && !ReferenceEquals(waiting, item)) CancelCapture();
        if (dirty) Rebuild();
        if (items.Contains(item)) SetFocus(item);
    }

    protected override void OnFirstFrame() => Rebuild();

    protected override void OnUpdate()
    {
        if (dirty || PageChanged()) Rebuild();
        var events = World.Input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind == InputEventKind.KeyDown)
            {
                if (capture is { } taker)
                {
                    capture = null;
                    taker.Captured(e.Key);
                    continue;
                }
                OnKey(e.Key);
            }
            else if (e.Kind == InputEventKind.GamepadButtonDown && capture is null)
            {
                switch (e.Button)
                {
                    case GamepadButton.DpadUp: Move(-1); break;
                    case GamepadButton.DpadDown: Move(1); break;
                    case GamepadButton.DpadLeft: Side(-1); break;
                    case GamepadButton.DpadRight: Side(1); break;
                    case GamepadButton.FaceDown or GamepadButton.Start: Choose(); break;
                    case GamepadButton.FaceRight or GamepadButton.Select: Back(); break;
                }
            }
            // A choice may show another page: its items take the next key.
            if (dirty) Rebuild();
        }
    }

    private void OnKey(Key key)
    {
        switch (key)
        {
            case Key.Up: Move(-1); return;
            case Key.Down: Move(1); return;
            case Key.Enter or Key.Space: Choose(); return;
            case Key.Escape: Back(); return;
            case Key.Left: Side(-1); return;
            case Key.Right: Side(1); return;
        }
        if (key == p1Left || key == p2Left) Side(-1);
        else if (key == p1Right || key == p2Right) Side(1);
    }

    private void Choose() => focused?.Choose();

    private void Back() => page?.back?.Invoke();

    private void Side(int direction)
    {
        if (focused is not null && focused.Adjust(direction)) return;
        Move(direction);
    }

    private void Move(int step)
    {
        if (items.Count == 0) return;
        int at = focused is null ? (step > 0 ? -1 : 0) : items.IndexOf(focused);
        for (int tries = 0; tries < items.Count; tries++)
        {
            at = (at + step + items.Count) % items.Count;
            if (items[at].CanFocus)
            {
                SetFocus(items[at]);
                return;
            }
        }
    }

    private void SetFocus(IMenuItem? item)
    {
        if (ReferenceEquals(item, focused)) return;
        focused?.SetFocused(false);
        focused = item;
        focused?.SetFocused(true);
    }

    private void CancelCapture()
    {
        if (capture is not { } waiting) return;
        capture = null;
        waiting.Captured(Key.Escape);
    }

        private bool PageChanged()
    {
        if (page is null) return false;
        return !page.IsAlive || !page.IsActiveAndEnabled || (focused is Component c && (!c.IsAlive || !c.IsActiveAndEnabled));
    }

    private void Rebuild()
    {
        dirty = false;
        p1Left = GameSettings.KeyFor(1, false);
        p1Right = GameSettings.KeyFor(1, true);
        p2Left = GameSettings.KeyFor(2, false);
        p2Right = GameSettings.KeyFor(2, true);
        var previousPage = page;
        page = null;
        foreach (var panel in GameObject.GetComponentsInChildren<MenuPanel>())
            if (panel.IsActiveAndEnabled) page = panel;
        items.Clear();
        if (page is not null)
        {
            foreach (var c in page.GameObject.GetComponentsInChildren<Component>())
                if (c is IMenuItem item && c.IsActiveAndEnabled && !InNestedPanel(c, page)) items.Add(item);
        }
        if (!ReferenceEquals(page, previousPage)) CancelCapture();
        if (focused is not null && (!items.Contains(focused) || !ReferenceEquals(page, previousPage)))
        {
            focused.SetFocused(false);
            focused = null;
        }
        if (focused is null && page is not null)
        {
            var first = page.firstFocus is { CanFocus: true } f && items.Contains(f) ? f : null;
            first ??= items.Find(i => i.CanFocus);
            SetFocus(first);
        }
    }

    private static bool InNestedPanel(Component c, MenuPanel page)
    {
        for (var t = c.Transform; t is not null && t != page.Transform; t = t.Parent)
            if (t.GameObject.GetComponent<MenuPanel>() is not null) return true;
        return false;
    }
}
