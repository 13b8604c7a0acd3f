using Dreadhold.Desktop.Rendering;
using Dreadhold.Platform;
using Dreadhold.Testing;

namespace Dreadhold.Desktop.Tests;

/// <summary>Which mesh program a material's properties send a renderer to, and what they add to its colour.</summary>
[Collection("GameStatics")]
public class MaterialProgramTests
{
    public static TheoryData<string, int, float> Cases => new()
    {
        // property set on the material (none: plain), program variant, brighten
        { "", 0, 0f },
        { MaterialProps.ZoneDepth, 1, 0f },
        { MaterialProps.Shimmer, 5, 0f },   // water: its own program, ripples need the world position
        { MaterialProps.Burning, 4, 0f },
        { MaterialProps.ZoneDepth + "+" + MaterialProps.Burning, 6, 0f }, // a burning surface keeps its look and gets the burn program
        { MaterialProps.Glow, 0, 0.4f },    // lit from within stays in the plain program
        { MaterialProps.Hit, 0, 0.6f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void PropertiesPickTheProgramAndTheBrightening(string property, int variant, float brighten)
    {
        using var kit = TestKit.Create();
        var material = new Material(Color.White, "M");
        foreach (var prop in property.Split('+', StringSplitOptions.RemoveEmptyEntries))
            material.SetFloat(prop, prop == MaterialProps.Glow ? 0.4f : 1f);
        var r = new SceneObject("Part").AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveKind.Plane;
        r.SharedMaterial = material;
        var inst = new WorldRenderer(new RenderStats()).MakeInstance(r, material);
        Assert.Equal(variant, WorldRenderer.VariantOf(inst));
        Assert.Equal(brighten, inst.Fx.X, 3);
    }
}
