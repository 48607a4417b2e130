using Zorvic.Engine;
using Zorvic.Engine.Rendering;

namespace Zorvic.Pancake.Samples.Shooter;

/// <summary>The floating name tag over a gunner.</summary>
public sealed class PlayerName : Component
{
    public void setName(string name)
    {
        if (GetComponent<TextMesh>() is { } text) text.Text = name;
        Engine.Log.Write(name);
    }
}
