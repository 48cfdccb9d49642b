namespace ConcreteCrown.Platform.UI;

/// <summary>
/// A list of handlers that a widget calls: a button's click, a slider's change. Handlers added
/// while it is being raised wait for the next time; one that throws is reported and the rest
/// still run. Raising it allocates nothing.
/// </summary>
public sealed class UiEvent
{
    private Action[] handlers = [];

    public int ListenerCount => handlers.Length;

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlers = [.. handlers, handler];
    }

    /// <summary>Removes one registration of the handler (the last added), if any.</summary>
    public void RemoveListener(Action handler)
    {
        int i = Array.LastIndexOf(handlers, handler);
        if (i < 0) return;
        var next = new Action[handlers.Length - 1];
        Array.Copy(handlers, 0, next, 0, i);
        Array.Copy(handlers, i + 1, next, i, handlers.Length - i - 1);
        handlers = next;
    }

    public void RemoveAllListeners() => handlers = [];

    /// <summary>True when <paramref name="handler"/> is the one and only handler.</summary>
    public bool HasOnly(Action handler) => handlers.Length == 1 && handlers[0] == handler;

    public void Invoke()
    {
        Action[] current = handlers;
        foreach (Action h in current)
        {
            try
            {
                h();
            }
            catch (Exception ex)
            {
                Log.Error($"An interface handler threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }
}

/// <summary>A list of handlers taking one value: a toggle's state, a slider's value.</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] handlers = [];

    public int ListenerCount => handlers.Length;

    public void AddListener(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlers = [.. handlers, handler];
    }

    public void RemoveListener(Action<T> handler)
    {
        int i = Array.LastIndexOf(handlers, handler);
        if (i < 0) return;
        var next = new Action<T>[handlers.Length - 1];
        Array.Copy(handlers, 0, next, 0, i);
        Array.Copy(handlers, i + 1, next, i, handlers.Length - i - 1);
        handlers = next;
    }

    public void RemoveAllListeners() => handlers = [];

    public void Invoke(T value)
    {
        Action<T>[] current = handlers;
        foreach (Action<T> h in current)
        {
            try
            {
                h(value);
            }
            catch (Exception ex)
            {
                Log.Error($"An interface handler threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }
}
