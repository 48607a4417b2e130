using Zorvic.Engine;
using Zorvic.Pancake.Scenes;

namespace Zorvic.Pancake.Samples;

/// <summary>Leaving a sample for the game's menu: the sample says goodbye as it would when the
/// application quits, and its objects that outlive scene loads go, so the next visit starts fresh.</summary>
internal static class LanSampleExit
{
    public static void ToMenu(GameEngine engine, Action goodbye, params SceneObject?[] survivors)
    {
        try
        {
            goodbye();
        }
        catch (Exception e)
        {
            engine.Log.Warning("Leaving the LAN sample: " + e.Message);
        }
        foreach (var obj in survivors)
        {
            if (obj is { Exists: true }) engine.Destroy(obj);
        }
        engine.Scenes.Load(PancakeScenes.Menu);
    }
}
