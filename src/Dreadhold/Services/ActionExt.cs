namespace Dreadhold.Services;

/// <summary>Raising the game's parameterless change notifications.</summary>
public static class ActionExt
{
    /// <summary>Calls every listener; nothing happens when there is none.</summary>
    public static void Raise(this Action? callback) => callback?.Invoke();
}
