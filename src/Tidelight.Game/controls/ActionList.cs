using Tidelight.Engine.Core;

namespace Tidelight.Game.Controls;

/// <summary>
/// An ordered list of argument-less callables, each bound to a receiver, invoked in the order they were
/// added. A callable that fails is logged and the rest still run. Copying an object copies its lists, and
/// callables bound to objects inside the copied hierarchy are rebound to their copies.
/// </summary>
public sealed class ActionList : ICloneRemappable
{
    // Replaced on every change, so an invocation walks a stable snapshot even when a callable edits the list.
    private Action[] actions = [];

    public int Count => actions.Length;

    public void AddListener(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var grown = new Action[actions.Length + 1];
        actions.CopyTo(grown, 0);
        grown[^1] = action;
        actions = grown;
    }

    /// <summary>Removes the most recently added callable equal to <paramref name="action"/> (same receiver and method).</summary>
    public bool RemoveListener(Action action)
    {
        int index = Array.LastIndexOf(actions, action);
        if (index < 0) return false;
        var shrunk = new Action[actions.Length - 1];
        Array.Copy(actions, 0, shrunk, 0, index);
        Array.Copy(actions, index + 1, shrunk, index, actions.Length - index - 1);
        actions = shrunk;
        return true;
    }

    public void RemoveAllListeners() => actions = [];

    public void Invoke()
    {
        var snapshot = actions;
        foreach (var action in snapshot)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e, action.Target);
            }
        }
    }

    object ICloneRemappable.CloneRemapped(Func<object?, object?> remap)
    {
        var copy = new ActionList { actions = (Action[])actions.Clone() };
        for (int i = 0; i < copy.actions.Length; i++)
        {
            var action = copy.actions[i];
            if (action.Target is null || action.GetInvocationList().Length != 1) continue;
            var target = remap(action.Target);
            if (!ReferenceEquals(target, action.Target) && target is not null)
                copy.actions[i] = (Action)Delegate.CreateDelegate(typeof(Action), target, action.Method);
        }
        return copy;
    }
}
