using Zorvic.Engine;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.Game;

/// <summary>Shows another text's content (the final score on the game-over card).</summary>
internal sealed class TextMirror : Component, IUpdate
{
    public UiText? Source;
    public UiText? Target;

    public void OnUpdate()
    {
        if (Source is not null && Target is not null && !ReferenceEquals(Target.Text, Source.Text)) Target.Text = Source.Text;
    }
}
