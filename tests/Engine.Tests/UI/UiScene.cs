using System.Numerics;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;

namespace Zorvic.Engine.Tests.UI;

/// <summary>A headless engine with a window of the reference size (1 window pixel = 1 canvas unit,
/// canvas (x, y) at window (360 + x, 640 − y)), widget builders and a pointer driven one frame at a time.</summary>
internal sealed class UiScene
{
    public UiScene(int width = 720, int height = 1280)
    {
        Fixture = new EngineFixture();
        Engine.Screen = new ScreenSize(width, height);
    }

    public EngineFixture Fixture { get; }
    public GameEngine Engine => Fixture.Engine;
    public List<string> Events { get; } = new();

    public Canvas Canvas(string name = "Canvas", int sortOrder = 0) =>
        Engine.Create<Canvas>(name, c => c.SortOrder = sortOrder);

    public UiRect Rect(string name, Component parent, Vector2 size, Vector2 position = default, Vector2? anchor = null)
    {
        var obj = Engine.CreateObject(name, parent.Transform);
        var rect = obj.AddComponent<UiRect>(r =>
        {
            r.Size = size;
            if (anchor is { } a) r.Anchor = a;
        });
        rect.AnchoredPosition = position;
        return rect;
    }

    public UiImage Image(string name, Component parent, Vector2 size, Vector2 position = default) =>
        Rect(name, parent, size, position).SceneObject.AddComponent<UiImage>();

    /// <summary>An image whose object records its pointer events into <see cref="Events"/>.</summary>
    public UiImage Target(string name, Component parent, Vector2 size, Vector2 position = default)
    {
        var image = Image(name, parent, size, position);
        Listen(image.SceneObject);
        return image;
    }

    public PointerRecorder Listen(SceneObject obj) => obj.AddComponent<PointerRecorder>(r => r.Log = Events);

    /// <summary>Window point over a canvas point (720×1280 window).</summary>
    public static Vector2 At(float canvasX, float canvasY) => new(360f + canvasX, 640f - canvasY);

    /// <summary>Presses, or moves the held pointer, then runs one frame.</summary>
    public void Press(Vector2 screen)
    {
        Engine.Input.SetPointer(screen, true);
        Fixture.Step();
    }

    public void Release(Vector2 screen)
    {
        Engine.Input.SetPointer(screen, false);
        Fixture.Step();
    }

    public void Click(Vector2 screen)
    {
        Press(screen);
        Release(screen);
    }

    public Camera LookAlongZ(Projection projection = Projection.Orthographic)
    {
        var cam = Engine.Create<Camera>("Camera", c =>
        {
            c.Projection = projection;
            c.OrthographicSize = 5f;
        });
        cam.Transform.Position = new Vector3(0, 0, -10);
        Engine.MainCamera = cam;
        return cam;
    }
}
