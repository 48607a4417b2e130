using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Input;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.Samples;

/// <summary>The samples list with the keyboard: ↑/↓ or Tab choose a row (the chosen one stands out),
/// Enter or Space opens it, Esc goes back to the menu.</summary>
public sealed class LanSamplesKeys : Component, IUpdate
{
    public UiButton[] rows = [];
    public UiButton? back;
    public int selected = -1;

    public void OnUpdate()
    {
        var input = Engine.Input;
        if (input.IsKeyPressed(Key.Escape))
        {
            LanSamplesScene.GoBack(Engine);
            return;
        }
        var count = rows.Length + (back is null ? 0 : 1);
        if (count == 0) return;
        if (input.IsKeyPressed(Key.Down) || input.IsKeyPressed(Key.Tab)) Select((selected + 1) % count);
        else if (input.IsKeyPressed(Key.Up)) Select(selected <= 0 ? count - 1 : selected - 1);
        else if (input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Space))
        {
            // Enter with nothing chosen opens the first sample.
            var button = Button(selected < 0 ? 0 : selected);
            button?.OnClick?.Invoke();
        }
    }

    private UiButton? Button(int index) => index < 0 ? null : index < rows.Length ? rows[index] : back;

    private void Select(int index)
    {
        if (Button(selected) is { } old) old.Transform.LocalScale = Vector3.One;
        selected = index;
        if (Button(selected) is { } now) now.Transform.LocalScale = new Vector3(1.06f, 1.06f, 1f);
    }
}
