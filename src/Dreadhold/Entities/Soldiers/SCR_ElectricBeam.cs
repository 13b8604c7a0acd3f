using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Entities;

namespace Dreadhold.Entities.Soldiers;

/// <summary>One tesla strike: a beam from the coil's tip to its target, gone after half a second.</summary>
public partial class SCR_ElectricBeam : Component
{
    public const float DURATION = 0.5f;
    public const string DISTANCE_PROPERTY = MaterialProps.BeamLength;
    public const float TARGET_HEIGHT = 0.6f;
    private const int ZIGZAG_SEGMENTS = 6;

    public Transform? nodeStart;
    public Transform? nodeEnd;
    public MeshRenderer? meshRenderer;

    private SceneObject? source;
    private SceneObject? destination;
    private float time;
    private Material? matElectricBeam;

    public SceneObject? Source => source;
    public SceneObject? Destination => destination;
    public float Elapsed => time;

    // The beam's own material and room for its bolt are made with it, as part of its spawn.
    protected override void OnCreate()
    {
        if (meshRenderer != null) matElectricBeam = meshRenderer.Material;
        // Its length, set at once by the show that follows, has its place in the material from the start.
        matElectricBeam?.SetFloat(DISTANCE_PROPERTY, 0f);
        var line = Object.GetComponent<LineRenderer>();
        if (line != null) line.Points.Capacity = Math.Max(line.Points.Capacity, ZIGZAG_SEGMENTS + 1);
    }

    public void Show(SceneObject s, SceneObject d)
    {
        source = s;
        destination = d;
        if (meshRenderer != null) matElectricBeam = meshRenderer.Material;
        Place();
    }

    protected override void OnTick()
    {
        if (!Place()) return;
        time += Time.DeltaTime;
        if (time >= DURATION) Object.Destroy();
    }

    // Runs from the end with the greater z to the other; the target's end sits at beam height.
    private bool Place()
    {
        if (!source.Exists() || !destination.Exists())
        {
            Object.Destroy();
            return false;
        }
        var (start, end, _) = BeamLayout.Place(source!.Transform.Position, destination!.Transform.Position, TARGET_HEIGHT,
            nodeStart, nodeEnd, matElectricBeam, meshRenderer);
        var line = Object.GetComponent<LineRenderer>();
        if (line != null) ZigZag(line, start, end);
        return true;
    }

    // A jagged bolt, redrawn on the cosmetic stream so the battle's draws never change.
    private static void ZigZag(LineRenderer line, Vector3 a, Vector3 b)
    {
        const int segments = ZIGZAG_SEGMENTS;
        var rng = Engine.Current.Random.Cosmetic;
        line.Points.Clear();
        var side = Vector3.Cross(b - a, Vector3.UnitY);
        if (side.LengthSquared() > 1e-8f) side = Vector3.Normalize(side);
        for (int i = 0; i <= segments; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)segments);
            if (i > 0 && i < segments) p += side * rng.Range(-0.18f, 0.18f) + Vector3.UnitY * rng.Range(-0.1f, 0.1f);
            line.Points.Add(p);
        }
    }
}
