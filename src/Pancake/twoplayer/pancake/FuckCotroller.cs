using System.Numerics;
using Zorvic.Engine;

namespace Zorvic.Pancake.TwoPlayer;

/// <summary>Pins an object to a fixed world position every frame.</summary>
public sealed class FuckCotroller : Component, IUpdate
{
    public Vector3 pos;

    public void OnUpdate() => Transform.Position = pos;
}
