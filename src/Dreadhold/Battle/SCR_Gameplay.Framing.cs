using System.Numerics;
using Dreadhold.Platform;

namespace Dreadhold.Battle;

public partial class SCR_Gameplay
{
    /// <summary>Canvas units the top panel covers at the top of the screen.</summary>
    public float viewTop;

    /// <summary>Canvas units the hand covers at the bottom, before the ratio raises it.</summary>
    public float viewBottom;

    /// <summary>The nearest and the farthest points of the map that must stay in view between the two panels.</summary>
    public Vector3 frameNear = new(0, 0, -MAP_HEIGHT / 2f), frameFar = new(0, 0, MAP_HEIGHT / 2f);

    public const float FRAME_MARGIN = 12f;
    public const float CANVAS_WIDTH = 1080f;

    /// <summary>
    /// Sizes and places the camera so the map, barrier to gate, sits between the top panel and the
    /// hand. The ratio's size is kept unless the map would not fit; then the camera widens just enough.
    /// </summary>
    public void FrameMap(Camera camera, float ratio, float size, float handOffset)
    {
        if (ratio <= 0) return;
        float height = CANVAS_WIDTH / ratio;
        float bottom = (viewBottom + handOffset + FRAME_MARGIN) / height;
        float top = 1f - (viewTop + FRAME_MARGIN) / height;
        if (top <= bottom) return;

        var up = camera.Transform.Up;
        var eye = camera.Transform.Position;
        float near = Vector3.Dot(frameNear - eye, up), far = Vector3.Dot(frameFar - eye, up);
        float framed = MathF.Max(size, (far - near) / (2f * (top - bottom)));
        // The map's middle goes to the middle of the free band.
        float target = ((top + bottom) - 1f) * framed;
        camera.Transform.Position = eye + up * ((near + far) / 2f - target);
        camera.OrthographicSize = framed;
    }
}
