namespace Corvane.Core.Runtime.Events;

/// <summary>Base of every event on the bus; each event class carries its data as public fields.</summary>
public abstract class GameEvent
{
}

/// <summary>A listener for events of class <typeparamref name="T"/>.</summary>
public delegate void EventDelegate<in T>(T e) where T : GameEvent;

/// <summary>The bus's own form of a listener: it takes any event.</summary>
public delegate void EventDelegate(GameEvent e);
