using Orvane.Engine.Core;

namespace Orvane.Engine.UI;

/// <summary>
/// The handlers a control calls (a button's click). Handlers run in the order they were added; one
/// that throws is logged and the rest still run; a handler may add or remove handlers while it runs
/// (the change counts from the next call).
/// </summary>
public sealed class UIEvent
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var listeners = new Action[_listeners.Length + 1];
        Array.Copy(_listeners, listeners, _listeners.Length);
        listeners[^1] = listener;
        _listeners = listeners;
    }

    /// <summary>Removes the last-added copy of <paramref name="listener"/>; one never added is ignored.</summary>
    public void RemoveListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var index = Array.LastIndexOf(_listeners, listener);
        if (index < 0)
        {
            return;
        }

        var listeners = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, listeners, index);
        Array.Copy(_listeners, index + 1, listeners, index, _listeners.Length - index - 1);
        _listeners = listeners;
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }
}
