namespace Farlane.Engine;

/// <summary>
/// What a widget calls: a list of handlers. A handler is either code, or a behaviour's public operation
/// by name, as a scene wires its buttons.
/// </summary>
public sealed class UiAction
{
    private readonly List<Action> _handlers = new();

    public int Count => _handlers.Count;

    public void Add(Action handler) => _handlers.Add(handler);

    /// <summary>Calls <paramref name="operation"/> of <paramref name="target"/> (logged when it has no such operation).</summary>
    public void Add(Behaviour target, string operation) => _handlers.Add(() =>
    {
        if (!target.IsDestroyed && !target.TryInvoke(operation))
        {
            target.Log.Error($"{target.GetType().Name} has no operation \"{operation}\" for the widget to call");
        }
    });

    public void Clear() => _handlers.Clear();

    public void Invoke()
    {
        for (int i = 0; i < _handlers.Count; i++)
        {
            _handlers[i]();
        }
    }
}
