using System.Globalization;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;

namespace Zorvic.Engine.Raylib;

/// <summary>
/// One line telling where a named object is on screen and what colour it is drawn in, so a test
/// can check a screenshot against the camera: "probe: NAME x y depth #RRGGBBAA kind".
/// World objects go through the main camera; UI objects give their rect's centre.
/// </summary>
public static class Probe
{
    public static string Describe(GameEngine engine, string name)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var obj = engine.Find(name);
        if (obj is null) return $"probe: {name} missing";
        if (obj.GetComponent<UiGraphic>() is { } graphic)
        {
            var c = graphic.Rect.GetScreenRect().Center;
            return Line(name, c.X, c.Y, 0f, graphic.DrawColor, "ui");
        }
        if (engine.MainCamera is not { } camera) return $"probe: {name} no-camera";
        var p = camera.WorldToScreen(obj.Transform.Position);
        var color = obj.GetComponent<Renderer>()?.Color ?? Color.Clear;
        return Line(name, p.X, p.Y, p.Z, color, "world");
    }

    private static string Line(string name, float x, float y, float depth, Color c, string kind) =>
        string.Create(CultureInfo.InvariantCulture,
            $"probe: {name} {x:F1} {y:F1} {depth:F2} #{Byte(c.R):X2}{Byte(c.G):X2}{Byte(c.B):X2}{Byte(c.A):X2} {kind}");

    private static int Byte(float v) => Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
