namespace Dreadhold;

/// <summary>Raising of the game's parameterless change notifications.</summary>
public static class ActionExt
{
    /// <summary>Invokes the callback; nothing when no one listens.</summary>
    public static void Raise(this Action? callback) => callback?.Invoke();
}
