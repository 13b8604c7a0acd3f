/*
 * Static shorthand for physics queries: each call looks up the current engine's world and forwards
 * its arguments unchanged, so no state is kept here. The optional values are restated in these
 * signatures and passed on explicitly, so a default changed in PhysicsWorld has no effect on
 * callers of this class.
 */
using System.Numerics;

namespace Dreadhold.Platform;

/// <summary>The current engine's physics world, for game code.</summary>
public static class Physics
{
    /// <summary>
    /// All 32 bits set, so a test against any single layer bit passes.
    /// </summary>
    public const int AllLayers = PhysicsWorld.AllLayers;

    public static PhysicsWorld World => PhysicsWorld.Of(Engine.Current);

    public static void SetLayersCollide(int a, int b, bool collide) => World.SetLayersCollide(a, b, collide);
    public static bool GetLayersCollide(int a, int b) => World.GetLayersCollide(a, b);

    /// <summary>
    /// The direction is normalised first, so (0, 0, 10) with maxDistance 5 reaches 5 units, not 50;
    /// a zero direction or negative maxDistance returns false with a default hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int mask = AllLayers, bool includeTriggers = false) =>
        World.Raycast(origin, direction, out hit, maxDistance, mask, includeTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int mask = AllLayers, bool includeTriggers = false) =>
        World.Raycast(origin, direction, maxDistance, mask, includeTriggers);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int mask = AllLayers, bool includeTriggers = false) =>
        World.RaycastAll(origin, direction, maxDistance, mask, includeTriggers);

    /// <summary>
    /// The list is cleared even when the ray is rejected, so old hits never survive.
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int mask = AllLayers, bool includeTriggers = false) =>
        World.RaycastAll(origin, direction, results, maxDistance, mask, includeTriggers);

    /// <summary>
    /// Coinciding ends give a zero length and return false.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int mask = AllLayers, bool includeTriggers = false) =>
        World.Linecast(start, end, out hit, mask, includeTriggers);

    public static bool Linecast(Vector3 start, Vector3 end, int mask = AllLayers, bool includeTriggers = false) =>
        World.Linecast(start, end, mask, includeTriggers);

    /// <summary>
    /// Radius 0 tests a point; a negative, NaN or infinite radius returns false.
    /// </summary>
    public static bool CheckSphere(Vector3 center, float radius, int mask = AllLayers, bool includeTriggers = false) =>
        World.CheckSphere(center, radius, mask, includeTriggers);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int mask = AllLayers, bool includeTriggers = false) =>
        World.OverlapSphere(center, radius, mask, includeTriggers);

    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int mask = AllLayers, bool includeTriggers = false) =>
        World.OverlapSphere(center, radius, results, mask, includeTriggers);
}
