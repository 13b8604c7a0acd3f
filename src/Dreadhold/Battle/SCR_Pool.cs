using Dreadhold.Platform;

namespace Dreadhold.Battle;

/// <summary>Reusable objects by template. An object goes back to the pool by deactivating itself.</summary>
public static partial class SCR_Pool
{
    public sealed class PoolEntry
    {
        public Template template = null!;
        public readonly List<SceneObject> list = new();
    }

    public static List<PoolEntry> entries = new();

    private static readonly bool registered = Register();

    private static bool Register()
    {
        StaticResets.Register("Dreadhold.Battle.SCR_Pool", () => entries = new List<PoolEntry>());
        return true;
    }

    public static SceneObject GetFreeObject(Template template)
    {
        PoolEntry? entry = null;
        foreach (var e in entries)
            if (ReferenceEquals(e.template, template)) { entry = e; break; }
        if (entry == null)
        {
            entry = new PoolEntry { template = template };
            entries.Add(entry);
        }
        // Objects of an ended scene are gone: drop them rather than hand them out.
        entry.list.RemoveAll(o => !o.Exists());
        foreach (var obj in entry.list)
        {
            if (!obj.ActiveSelf)
            {
                obj.SetActive(true);
                return obj;
            }
        }
        var made = template.Instantiate(System.Numerics.Vector3.Zero);
        entry.list.Add(made);
        made.SetActive(true);
        return made;
    }

    /// <summary>Every battle starts with an empty pool.</summary>
    public static void Flush() => entries.Clear();
}
