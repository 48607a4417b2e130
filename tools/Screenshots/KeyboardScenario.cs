/*
 * Plays a fixed list of key presses against the running game, one switch case per step, and names
 * a picture at four of them. Each key goes down in one step and up in a later one, so the game
 * gets at least one frame with it held. Waits between steps, counted in frames, leave prompts and
 * scenes time to appear before the next press or picture.
 */
using Zorvic.Engine;
using Zorvic.Engine.Input;
using Zorvic.Engine.Services;
using Zorvic.Pancake.Scenes;

namespace Zorvic.Screenshots;

/// <summary>
/// The screens as a keyboard player sees them, focus ring included: the menu after Tab, the quit
/// prompt after Esc, the store link after Enter on the rate button (the desktop here has no program
/// for links), then CLASSIC started with Enter and a key, and paused with Esc.
/// </summary>
internal sealed class KeyboardScenario : Scenario
{
    private int step;
    /// <summary>
    /// Earliest frame on which the next step may run. A step that returns without moving it lets
    /// the next one run on the following frame.
    /// </summary>
    private int at;
    private bool tabDown;

    public override string Scene => PancakeScenes.Menu;

    public override void Prepare(GameEngine engine)
    {
        if (engine.Platform is HeadlessPlatform platform)
        {
            platform.UnhandledSchemes.Add("market:");
            platform.UnhandledSchemes.Add("https:");
        }
    }

    public override string? AfterFrame(GameEngine engine, int frame)
    {
        if (frame < at) return null;
        var input = engine.Input;
        switch (step++)
        {
            case 0:
                at = frame + 120;
                return null;
            case 1:
                input.SetKey(Key.Tab, true);
                break;
            case 2:
                input.SetKey(Key.Tab, false);
                at = frame + 10;
                return null;
            case 3:
                at = frame + 10;
                return "keyboard-menu";
            case 4:
                input.SetKey(Key.Escape, true);
                break;
            case 5:
                input.SetKey(Key.Escape, false);
                at = frame + 20;
                return null;
            case 6:
                // The picture is of the frame already drawn, so the prompt is still in it although
                // Esc goes down here.
                input.SetKey(Key.Escape, true);
                return "keyboard-quit-prompt";
            case 7:
                input.SetKey(Key.Escape, false);
                at = frame + 5;
                return null;
            case 8:
                // Tab on to the rate button, one press every other frame.
                tabDown = !tabDown;
                input.SetKey(Key.Tab, tabDown);
                // Focus is read only on release frames. Until it sits on the rate button, step--
                // undoes the switch's increment and this case runs again next frame; past frame
                // 600, GaveUp makes the runner stop.
                if (tabDown || engine.Ui.KeyboardFocused?.SceneObject.Name != "RateButton")
                {
                    if (frame > 600) GaveUp = "the rate button never took the focus";
                    step--;
                    return null;
                }
                input.SetKey(Key.Enter, true);
                break;
            case 9:
                input.SetKey(Key.Enter, false);
                at = frame + 20;
                return null;
            case 10:
                input.SetKey(Key.Escape, true);
                return "keyboard-store-link";
            case 11:
                input.SetKey(Key.Escape, false);
                at = frame + 5;
                return null;
            case 12:
                // Loaded by name, not through a menu button; 200 frames are about 3.3 s of game
                // time.
                engine.Scenes.Load(PancakeScenes.Classic);
                at = frame + 200;
                return null;
            case 13:
                input.SetKey(Key.Right, true);
                break;
            case 14:
                input.SetKey(Key.Right, false);
                at = frame + 330;
                return null;
            case 15:
                input.SetKey(Key.Escape, true);
                break;
            case 16:
                input.SetKey(Key.Escape, false);
                at = frame + 40;
                return null;
            case 17:
                Finished = true;
                return "keyboard-pause";
        }
        // Only steps that have just pressed a key break to here; the next step releases it one
        // frame later.
        at = frame + 1;
        return null;
    }
}
