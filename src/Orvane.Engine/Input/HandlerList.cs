using Orvane.Engine.Core;

namespace Orvane.Engine.Input;

/// <summary>
/// Handlers of one input notification, kept as a copy-on-write array so raising walks it without
/// allocating, a handler may subscribe or unsubscribe while it runs, and one failing handler is logged
/// while the rest still run.
/// </summary>
internal sealed class HandlerList<T>
{
    private Action<T>[] _handlers = [];

    public int Count => _handlers.Length;

    public void Add(Action<T>? handler)
    {
        if (handler == null)
        {
            return;
        }

        var handlers = new Action<T>[_handlers.Length + 1];
        Array.Copy(_handlers, handlers, _handlers.Length);
        handlers[^1] = handler;
        _handlers = handlers;
    }

    public void Remove(Action<T>? handler)
    {
        if (handler == null)
        {
            return;
        }

        for (var i = _handlers.Length - 1; i >= 0; i--)
        {
            if (_handlers[i] == handler)
            {
                var handlers = new Action<T>[_handlers.Length - 1];
                Array.Copy(_handlers, handlers, i);
                Array.Copy(_handlers, i + 1, handlers, i, _handlers.Length - i - 1);
                _handlers = handlers;
                return;
            }
        }
    }

    public void Raise(T argument)
    {
        var handlers = _handlers;
        for (var i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i](argument);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    public void Clear() => _handlers = [];
}
