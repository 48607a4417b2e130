using Zorvic.Engine;
using Zorvic.Engine.Services;

namespace Zorvic.Pancake.Platform;

/// <summary>
/// Rewarded ads on a desktop: a full-window "video" drawn with the game's own UI that plays for
/// <see cref="VideoSeconds"/> real seconds (the game is usually paused under it), can be skipped
/// after <see cref="SkipAfterSeconds"/> and closes at the end (by the player, or by itself shortly
/// after). Reports started,
/// then finished or skipped; an error when the placement is unknown or nothing can be shown.
/// </summary>
public sealed class DesktopRewardedAdService : IRewardedAdService
{
    public const string DefaultPlacement = "rewardedVideo";
    internal const int OverlaySortOrder = 1000;

    private readonly GameEngine engine;
    private readonly List<IRewardedAdListener> listeners = new();
    private readonly HashSet<string> placements;

    public DesktopRewardedAdService(GameEngine engine, float videoSeconds = 15f, float skipAfterSeconds = 5f, params string[] placements)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(videoSeconds);
        this.engine = engine;
        VideoSeconds = videoSeconds;
        SkipAfterSeconds = Math.Clamp(skipAfterSeconds, 0f, videoSeconds);
        this.placements = new HashSet<string>(placements.Length > 0 ? placements : [DefaultPlacement], StringComparer.Ordinal);
    }

    public float VideoSeconds { get; }
    public float SkipAfterSeconds { get; }
    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }

    /// <summary>The ad on screen, if one plays.</summary>
    public AdVideoOverlay? Showing { get; private set; }

    public void AddListener(IRewardedAdListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void RemoveListener(IRewardedAdListener listener) => listeners.Remove(listener);

    public void Initialize(string gameId, bool testMode)
    {
        if (!AdConfiguration.IsValidGameId(gameId))
        {
            IsInitialized = false;
            Notify(static (l, _) => l.OnAdError("Ads could not start: the game id must be seven digits"), "");
            return;
        }
        GameId = gameId;
        TestMode = testMode;
        IsInitialized = true;
        foreach (var placement in placements) Notify(static (l, p) => l.OnAdReady(p), placement);
    }

    public void Show(string placementId)
    {
        if (!IsInitialized)
        {
            Notify(static (l, _) => l.OnAdError("Ads are not initialised"), placementId);
            return;
        }
        if (placementId is null || !placements.Contains(placementId))
        {
            Notify(static (l, _) => l.OnAdError("Unknown ad placement"), placementId ?? "");
            return;
        }
        if (Showing is { SceneObject.Exists: true })
        {
            Notify(static (l, _) => l.OnAdError("An ad is already showing"), placementId);
            return;
        }
        Showing = AdVideoOverlay.Open(engine, this, placementId);
        Notify(static (l, p) => l.OnAdStarted(p), placementId);
    }

    /// <summary>The overlay closed: by the close control at the end (finished) or the skip control.</summary>
    internal void Closed(AdVideoOverlay overlay, AdShowResult result)
    {
        if (Showing != overlay) return;
        Showing = null;
        engine.Destroy(overlay.SceneObject);
        Notify(static (l, r) => l.OnAdFinished(r.Placement, r.Result), (Placement: overlay.PlacementId, Result: result));
        // Another ad of the same placement can be shown straight away.
        Notify(static (l, p) => l.OnAdReady(p), overlay.PlacementId);
    }

    /// <summary>The overlay went away without being closed (the application is ending).</summary>
    internal void Lost(AdVideoOverlay overlay)
    {
        if (Showing == overlay) Showing = null;
    }

    private void Notify<T>(Action<IRewardedAdListener, T> call, T arg)
    {
        if (listeners.Count == 0) return;
        // A listener may leave while it is told (its scene unloads).
        var snapshot = listeners.ToArray();
        foreach (var listener in snapshot)
        {
            if (!listeners.Contains(listener)) continue;
            try
            {
                call(listener, arg);
            }
            catch (Exception e)
            {
                engine.Log.Error($"Ad listener {listener} failed: {e}");
            }
        }
    }
}
