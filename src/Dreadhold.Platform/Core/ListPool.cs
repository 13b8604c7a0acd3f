namespace Dreadhold.Platform;

/// <summary>
/// Scratch lists of one engine, for work that needs a list for a moment (a blast's victims, a
/// search's candidates) without making one each time. Rent, use, return; a rented list may be
/// rented again only after it is returned, so a nested blast gets a list of its own.
/// </summary>
public sealed class ListPool<T>
{
    private readonly Stack<List<T>> _free = new();

    // Room for a crowd from the start, so a list rarely grows after its first use.
    private const int InitialCapacity = 64;

    public List<T> Take() => _free.Count > 0 ? _free.Pop() : new List<T>(InitialCapacity);

    public void Give(List<T> list)
    {
        list.Clear();
        _free.Push(list);
    }
}

public static class ListPool
{
    /// <summary>The engine's pool of lists of <typeparamref name="T"/>.</summary>
    public static ListPool<T> Of<T>(Engine engine) => engine.Service(static _ => new ListPool<T>());

    /// <summary>An empty list from the current engine's pool.</summary>
    public static List<T> Rent<T>() => Of<T>(Engine.Current).Take();

    /// <summary>Back to the current engine's pool, emptied.</summary>
    public static void Return<T>(List<T> list) => Of<T>(Engine.Current).Give(list);
}
