using Zorvic.Engine.Input;

namespace Zorvic.Pancake.Tests.Scenes;

/// <summary>Key presses the way a player makes them: down for a frame, then up.</summary>
internal static class KeyTaps
{
    public static void Tap(SceneWorld w, Key key, bool shift = false)
    {
        if (shift) w.Engine.Input.SetKey(Key.Shift, true);
        w.Engine.Input.SetKey(key, true);
        w.Step();
        w.Engine.Input.SetKey(key, false);
        if (shift) w.Engine.Input.SetKey(Key.Shift, false);
        w.Step();
    }
}
