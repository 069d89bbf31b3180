namespace Farlane.Engine;

/// <summary>
/// Values that belong to a whole class of behaviour rather than to one copy (a single manager, a run
/// total), kept per runtime so that two games in one process never see each other's.
/// </summary>
public sealed class SharedState
{
    private readonly Dictionary<(Type, string), object?> _values = new();

    public T? Get<T>(string name = "") => _values.TryGetValue((typeof(T), name), out object? v) && v is T t ? t : default;

    public void Set<T>(T? value, string name = "") => _values[(typeof(T), name)] = value;

    internal void Clear() => _values.Clear();
}
