using Dreadhold.Events;
using Dreadhold.Services;

namespace Dreadhold.Content;

/// <summary>
/// The services that hear the battle's events for as long as it runs. The battle's builder wires
/// them (listening twice is listening once), so a run that reset the statics has them again.
/// </summary>
public static class StandingListeners
{
    public static void Wire() => GameEvents.Listen(SCR_FacebookManager.OnGameEvent);
}
