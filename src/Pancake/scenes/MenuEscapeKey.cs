using Zorvic.Engine;
using Zorvic.Engine.Input;
using Zorvic.Pancake.Platform;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Scenes;

/// <summary>
/// Esc on the menu asks whether to quit; Esc again (or CANCEL) keeps playing, QUIT saves and closes
/// the game. While a desktop dialog or the loading panel covers the menu, Esc is theirs.
/// </summary>
public sealed class MenuEscapeKey : Component, IUpdate, ILateUpdate
{
    /// <summary>The prompt's root once built (on the first Esc: its pictures are painted only if asked for).</summary>
    public SceneObject? QuitPrompt;
    /// <summary>Builds the prompt, hidden, wired to this component.</summary>
    public Func<MenuEscapeKey, SceneObject>? BuildPrompt;
    public SceneObject? LoadingPanel;

    /// <summary>A dialog covered the menu when the last frame ended: an Esc that closed it this frame is still the dialog's.</summary>
    private bool coveredLastFrame;

    public void OnUpdate()
    {
        if (!Engine.Input.IsKeyPressed(Key.Escape)) return;
        if (coveredLastFrame || DesktopServices.CoversGame(Engine)) return;
        if (LoadingPanel is { } loading && loading.ActiveInHierarchy) return;
        if (QuitPrompt is { ActiveSelf: true }) Cancel();
        else Ask();
    }

    public void OnLateUpdate() => coveredLastFrame = DesktopServices.CoversGame(Engine);

    public void Ask()
    {
        AudioComponent.Instance?.PlayButton();
        if (QuitPrompt is null && BuildPrompt is { } build)
        {
            Engine.BeginBuild();
            try
            {
                QuitPrompt = build(this);
            }
            finally
            {
                Engine.EndBuild();
            }
        }
        QuitPrompt?.SetActive(true);
    }

    public void Cancel()
    {
        AudioComponent.Instance?.PlayButton();
        QuitPrompt?.SetActive(false);
    }

    /// <summary>Saves at once (a closing desktop session may not wait for the loop to end), then asks the host to close.</summary>
    public void Quit()
    {
        Engine.Log.Write("Quit from the menu");
        Engine.Settings.Flush();
        Engine.Platform.Quit();
    }
}
