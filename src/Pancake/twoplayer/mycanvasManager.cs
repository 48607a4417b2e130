using Zorvic.Engine;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>A persistent lobby canvas controller: screens, alert dialog and loading image, bound to buttons.</summary>
public sealed class mycanvasManager : Component, ICreated, IStarted, IDestroyed
{
    private static mycanvasManager? instance;

    static mycanvasManager() => InstanceSlots.Track(static () =>
    {
        instance = null;
        Created.Clear();
    });

    internal int currentMenu;
    internal Canvas? loadingImg;
    internal SceneObject? pLobby;
    internal UiText? alertDialogText;
    internal Canvas? alertgameDialog;
    internal SceneObject? discPanel;

    // Controllers created and not yet destroyed, in creation order: what a lookup before any
    // start finds. The one found is kept by its own start instead of being taken for a duplicate.
    private static readonly List<mycanvasManager> Created = new();

    /// <summary>The live controller; when none has started yet, the first one created that still exists.</summary>
    public static mycanvasManager? Instance
    {
        get
        {
            if (instance is { IsGone: true }) instance = null;
            if (instance is null)
            {
                for (var i = 0; i < Created.Count; i++)
                {
                    if (Created[i].IsGone) continue;
                    instance = Created[i];
                    break;
                }
            }
            return instance;
        }
    }

    private bool IsGone => !SceneObject.Exists || SceneObject.IsDestroying;

    public void OnCreated() => Created.Add(this);

    public void OnDestroyed()
    {
        Created.Remove(this);
        if (instance == this) instance = null;
    }

    public void OnStart()
    {
        var current = Instance;
        if (current is not null && current != this)
        {
            Engine.Destroy(SceneObject);
            return;
        }
        SceneObject.KeepOnLoad();
        instance = this;
        currentMenu = 0;
        CloseAlertDialog();
    }

    public void OpenScreen(int _current)
    {
        switch (_current)
        {
            case 1:
                currentMenu = 1;
                pLobby?.SetActive(false);
                break;
            case 0:
                currentMenu = 0;
                break;
        }
    }

    public void ShowLoadingImg() => SetEnabled(loadingImg, true);

    public void CloseLoadingImg() => SetEnabled(loadingImg, false);

    public void ShowAlertDialog(string _message)
    {
        if (alertDialogText is not null) alertDialogText.Text = _message;
        SetEnabled(alertgameDialog, true);
    }

    public void CloseAlertDialog() => SetEnabled(alertgameDialog, false);

    public void RestartGame() => Engine.Scenes.Load(Engine.Scenes.ActiveName);

    public void QuitGame() => Engine.Platform.Quit();

    private static void SetEnabled(Canvas? canvas, bool on)
    {
        if (canvas is not null) canvas.Enabled = on;
    }
}
