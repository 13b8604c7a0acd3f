namespace Dreadhold.Desktop.Rendering;

/// <summary>Draw calls and triangles of the frame being drawn, counted where the backend submits them.</summary>
public sealed class RenderStats
{
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }
    public int MeshInstances { get; private set; }
    public int Quads { get; private set; }

    public int LastDrawCalls { get; private set; }
    public int LastTriangles { get; private set; }
    public int LastMeshInstances { get; private set; }
    public int LastQuads { get; private set; }

    // The worst frame since the window opened: a budget holds only if every frame keeps it.
    public int PeakDrawCalls { get; private set; }
    public int PeakTriangles { get; private set; }
    // Which frames they were (counted from the first drawn, 0), and how many were drawn.
    public int PeakDrawCallsFrame { get; private set; }
    public int PeakTrianglesFrame { get; private set; }
    public int Frames { get; private set; }

    public void Count(int drawCalls, int triangles)
    {
        DrawCalls += drawCalls;
        Triangles += triangles;
    }

    internal void CountInstances(int n) => MeshInstances += n;
    internal void CountQuads(int n) => Quads += n;

    public void EndFrame()
    {
        LastDrawCalls = DrawCalls;
        LastTriangles = Triangles;
        LastMeshInstances = MeshInstances;
        LastQuads = Quads;
        if (DrawCalls > PeakDrawCalls) (PeakDrawCalls, PeakDrawCallsFrame) = (DrawCalls, Frames);
        if (Triangles > PeakTriangles) (PeakTriangles, PeakTrianglesFrame) = (Triangles, Frames);
        Frames++;
        DrawCalls = Triangles = MeshInstances = Quads = 0;
    }

    public override string ToString() =>
        $"draw calls {LastDrawCalls}, triangles {LastTriangles}, mesh instances {LastMeshInstances}, quads {LastQuads}";
}
