using System.Numerics;
using Korvine.Engine;

namespace KVR;

public static class UIX
{
    public static float screenHeight => Screen.height;
    public static float screenWidth => Screen.width;

    /// <summary>The screen rectangle of a quad seen by an orthographic camera, its sides swapped when it is turned.</summary>
    public static RectF FindRectFromQuad(Node node, Camera camera)
    {
        var s = node.LossyScale;
        var h = camera.orthographicSize;
        var w = s.X / (2 * h) * screenHeight;
        var ht = s.Y / (2 * h) * screenHeight;
        if (TweenController.WorldAngle(node) % 360 != 0) (w, ht) = (ht, w);
        var c = camera.WorldToScreenPoint(node.Position);
        return new RectF(c.X - w / 2, c.Y - ht / 2, w, ht);
    }
}
