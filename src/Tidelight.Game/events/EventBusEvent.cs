namespace Tidelight.Game.Events;

/// <summary>One registration on the bus, as held in a table's list under its key.</summary>
public abstract class EventBusEvent
{
    /// <summary>Hands a published event to the listener; the bus only calls it with events of the record's class.</summary>
    public abstract void Trigger(object? sender, BaseEvent e);
}

/// <summary>A registration for event class <typeparamref name="T"/> (and everything derived from it).</summary>
public abstract class EventBusEvent<T> : EventBusEvent where T : BaseEvent
{
    /// <summary>The listener: a delegate bound to its receiver and handler, which is also its identity.</summary>
    public readonly Action<object?, T> action;

    protected EventBusEvent(Action<object?, T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        this.action = action;
    }

    public override void Trigger(object? sender, BaseEvent e) => Trigger(sender, (T)e);

    public void Trigger(object? sender, T e) => action(sender, e);

    /// <summary>True when <paramref name="other"/> has the same receiver and handler as this record's listener.</summary>
    public bool EventEquals(Action<object?, T> other) => action.Equals(other);
}

/// <summary>Stays registered until it is removed.</summary>
public sealed class MultiFireEventBusEvent<T>(Action<object?, T> action) : EventBusEvent<T>(action) where T : BaseEvent
{
}

/// <summary>Hears one event and then takes itself off the table it was added to.</summary>
public sealed class SingleFireEventBusEvent<T>(Action<object?, T> action, bool scenePersistent)
    : EventBusEvent<T>(action) where T : BaseEvent
{
    /// <summary>The table the record lives in, so that it leaves that one after firing.</summary>
    public bool scenePersistent { get; } = scenePersistent;

    public override void Trigger(object? sender, BaseEvent e)
    {
        // A listener that throws never gets here, so it stays registered and hears the next event.
        base.Trigger(sender, e);
        EventBus.RemoveSingleFireListener(action, scenePersistent);
    }
}
