/*
 * Fails when a game type holds a mutable static field but no owner registered in StaticResets
 * matches it. Reflection walks the types of the assembly that holds SCR_Save, and offenders are
 * gathered so that one run names them all with their fields.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Dreadhold.Platform;
using Dreadhold.Data;

namespace Dreadhold.Tests;

/// <summary>Every mutable static of the game must be put back by a registered reset, or tests leak into each other.</summary>
[Collection("GameStatics")]
public class StaticResetCoverageTests
{
    [Fact]
    public void EveryTypeWithMutableStaticsRegistersAReset()
    {
        var game = typeof(SCR_Save).Assembly;
        var missing = new List<string>();
        foreach (var type in game.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.Contains('<')) continue;
            // Constants and readonly fields are left out, since they cannot be reassigned.
            var mutable = type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.Name.Contains('<') && !f.IsDefined(typeof(CompilerGeneratedAttribute)))
                .ToList();
            if (mutable.Count == 0) continue;
            // Forces static initialisation, so a reset registered there is in Owners before the
            // lookup.
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            var name = type.FullName!;
            // The trailing space stops an owner "FooBar" from counting for a type "Foo".
            if (!StaticResets.Owners.Any(o => o == name || o.StartsWith(name + " ", StringComparison.Ordinal)))
                missing.Add($"{name} ({string.Join(", ", mutable.Select(f => f.Name))})");
        }
        Assert.True(missing.Count == 0, "No reset registered for: " + string.Join("; ", missing));
    }
}
