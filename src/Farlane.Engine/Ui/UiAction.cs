using System.Reflection;

namespace Farlane.Engine;

/// <summary>
/// What a widget calls: a list of handlers. A handler is either code, or a behaviour's public operation
/// by name, with no argument or one whole-number argument (a buy button passes its item's id), as a
/// scene wires its buttons.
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

    /// <summary>Calls <paramref name="operation"/>(<paramref name="argument"/>) of <paramref name="target"/>: a public or own operation taking one int.</summary>
    public void Add(Behaviour target, string operation, int argument)
    {
        Action<int>? call = null;
        bool looked = false;
        _handlers.Add(() =>
        {
            if (target.IsDestroyed)
            {
                return;
            }

            if (!looked)
            {
                looked = true;
                MethodInfo? m = target.GetType().GetMethod(operation, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { typeof(int) });
                call = m != null && m.ReturnType == typeof(void) ? (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), target, m) : null;
            }

            if (call == null)
            {
                target.Log.Error($"{target.GetType().Name} has no operation \"{operation}(int)\" for the widget to call");
                return;
            }

            call(argument);
        });
    }

    public void Clear() => _handlers.Clear();

    public void Invoke()
    {
        for (int i = 0; i < _handlers.Count; i++)
        {
            _handlers[i]();
        }
    }
}
