using System.Text;
using Dreadhold.Platform;
using Dreadhold.Entities;

namespace Dreadhold.Benchmarks;

/// <summary>
/// <c>fingerprint STEPS</c>: the crowded battle of the step benchmark, with a hash of every
/// object's id, name, active flag, exact position, health and damage text every 300 steps, so a
/// change meant to keep behaviour (fewer allocations) can be checked against the one before.
/// </summary>
internal static class Fingerprint
{
    public static void Run(int steps)
    {
        StaticResets.RunAll();
        var engine = BattleBenchmarks.StartCrowdedBattle();
        for (int step = 2; step < steps; step++)
        {
            engine.Step(1f / 60f);
            if (step % 300 == 0)
            {
                var h = new StringBuilder();
                foreach (var root in engine.Scenes.Active.RootObjects) Walk(root.Transform, h);
                Console.WriteLine($"step {step}: {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(h.ToString())))[..16]} objects {h.Length}");
            }
        }
        engine.Dispose();
    }

    private static void Walk(Transform t, StringBuilder h)
    {
        var o = t.Object;
        var p = t.Position;
        h.Append(o.Id).Append(' ').Append(o.Name).Append(' ').Append(o.ActiveSelf).Append(' ')
            .Append(BitConverter.SingleToInt32Bits(p.X)).Append(',').Append(BitConverter.SingleToInt32Bits(p.Y)).Append(',').Append(BitConverter.SingleToInt32Bits(p.Z));
        var alive = o.GetComponent<SCR_AliveObject>();
        if (alive != null) h.Append(" hp ").Append(alive.health);
        var text = o.GetComponent<TextMesh>();
        if (text != null) h.Append(" text ").Append(text.Text).Append(' ').Append(text.FaceColor.ToString()).Append(' ').Append(text.Size);
        h.Append('\n');
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), h);
    }
}
