using System.Numerics;
using Dreadhold.Platform;

namespace Dreadhold.Tutorial;

/// <summary>Bobs a pointer up and down on real time, so it keeps moving while the battle is frozen.</summary>
public class SCR_HandUpDownAnimation : Component
{
    public const float DURATION = 0.5f;

    public float yFrom;
    public float yTo = 100;

    private RectTransform? rect;
    private float startX, startY;
    private Tween? tween;

    protected override void OnBegin()
    {
        rect = Object.GetRect();
        startX = rect.AnchoredPosition.X;
        startY = rect.AnchoredPosition.Y;
        tween = Engine.Current.Tweens.Value(this, yFrom, yTo, DURATION, v =>
            {
                if (rect.Exists()) rect!.AnchoredPosition = new Vector2(startX, startY + v);
            })
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.PingPong)
            .SetUnscaled();
    }

    protected override void OnRemoved() => tween?.Stop();
}
