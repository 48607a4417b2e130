using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Input;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>A screen's buttons on the keyboard: Tab (or the arrows) moves the focus, which the
/// focused button shows by growing a little; Enter or Space clicks it; Esc runs the back action.</summary>
public sealed class ButtonKeys : Component, IUpdate
{
    public UiButton[] buttons = [];
    public Action? backAction;
    private int focused;

    public void OnUpdate()
    {
        if (buttons.Length == 0) return;
        var input = Engine.Input;
        if (input.IsKeyPressed(Key.Escape))
        {
            backAction?.Invoke();
            return;
        }
        if (input.IsKeyPressed(Key.Tab) || input.IsKeyPressed(Key.Down)) focused = (focused + 1) % buttons.Length;
        if (input.IsKeyPressed(Key.Up)) focused = (focused + buttons.Length - 1) % buttons.Length;
        for (var i = 0; i < buttons.Length; i++)
        {
            var s = i == focused ? 1.06f : 1f;
            buttons[i].Transform.LocalScale = new Vector3(s, s, 1f);
        }
        if (input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Space)) buttons[focused].OnClick?.Invoke();
    }
}
