using System.Globalization;
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Animation;
using Zorvic.Engine.Input;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.Services;

/// <summary>
/// Counts coins and shows them arriving: each granted coin is a pooled copy that appears where it
/// was earned, flies to the counter and only then adds one. The count lives in memory only.
/// </summary>
public sealed class CoinsManager : Component, ICreated, IUpdate
{
    internal UiText? coinUIText;
    internal Template? animatedCoinPrefab;
    internal Transform? target;
    internal int maxCoins;
    private readonly Queue<SceneObject> coinsQueue = new();
    internal float minAnimDuration;
    internal float maxAnimDuration;
    internal Ease easeType;
    internal float spread;
    public Vector3 targetPosition;
    private int _c;

    /// <summary>A key that grants four coins at the manager's own place (a testing aid); null turns it off.</summary>
    internal Key? debugGrantKey = Key.D;

    // One completion action per pooled coin, made once with the pool.
    private readonly Dictionary<SceneObject, Action> landings = new();

    public int Coins
    {
        get => _c;
        set
        {
            _c = value;
            if (coinUIText is not null) coinUIText.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Idle copies waiting in the pool.</summary>
    internal int IdleCoins => coinsQueue.Count;

    public void OnCreated()
    {
        if (target is not null) targetPosition = target.Position;
        PrepareCoins();
    }

    public void OnUpdate()
    {
        if (debugGrantKey is { } key && Engine.Input.IsKeyPressed(key)) Animate(Transform.Position, 4);
    }

    public void PrepareCoins()
    {
        if (animatedCoinPrefab is null) return;
        for (var i = 0; i < maxCoins; i++)
        {
            var coin = Engine.Instantiate(animatedCoinPrefab, Transform.Position, Quaternion.Identity);
            coin.Transform.SetParent(Transform, keepWorldPose: true);
            coin.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-MathF.PI / 2f, 0f, 0f);
            coin.SetActive(false);
            targetPosition.X = -20f;
            coinsQueue.Enqueue(coin);
            var landed = coin;
            landings[coin] = () => Land(landed);
        }
    }

    public void AddCoins(Vector3 collectedCoinPosition, int amount) => Animate(collectedCoinPosition, amount);

    public void Animate(Vector3 collectedCoinPosition, int amount)
    {
        for (var i = 0; i < amount; i++)
        {
            if (coinsQueue.Count == 0) continue;
            var coin = coinsQueue.Dequeue();
            coin.SetActive(true);
            var r = Engine.Random.Range(-spread, spread);
            coin.Transform.Position = collectedCoinPosition + new Vector3(r, 0f, 0f);
            var seconds = Engine.Random.Range(minAnimDuration, maxAnimDuration);
            Engine.Tweens.Move(coin.Transform, targetPosition, seconds, easeType, landings[coin]);
        }
    }

    private void Land(SceneObject coin)
    {
        if (!coin.Exists) return;
        coin.SetActive(false);
        coinsQueue.Enqueue(coin);
        Coins = _c + 1;
    }
}
