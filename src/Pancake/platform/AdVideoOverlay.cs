using System.Globalization;
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.Services;
using Zorvic.Engine.UI;

namespace Zorvic.Pancake.Platform;

/// <summary>
/// The desktop ad "video": a card over the whole window with a short animation, a countdown and a
/// progress bar, a skip control once <see cref="DesktopRewardedAdService.SkipAfterSeconds"/> have
/// passed and a close control at the end, which closes it by itself <see cref="CloseAfterEndSeconds"/>
/// later, as a video ad does. Runs on real time, so it plays while the game is paused.
/// </summary>
public sealed class AdVideoOverlay : Component, IUpdate, IDestroyed
{
    private static readonly Color VideoA = Color.FromHex("#7E57C2");
    private static readonly Color VideoB = Color.FromHex("#D6336C");
    private static readonly Color PancakeColor = Color.FromHex("#FFD98A");
    private static readonly Color PlateColor = Color.FromHex("#E8E8F0");

    /// <summary>How long "Reward earned!" and the close control stay before the ad closes itself.</summary>
    public const float CloseAfterEndSeconds = 2f;

    private DesktopRewardedAdService service = null!;
    private UiImage video = null!;
    private UiRect card = null!;
    private readonly UiRect[] pancakes = new UiRect[3];
    private UiImage progress = null!;
    private int shownSecondsLeft = -1;
    private int shownSkipSeconds = -1;
    private bool closed;

    public string PlacementId { get; private set; } = "";
    /// <summary>Real seconds since the ad started.</summary>
    public float Elapsed { get; private set; }
    public bool IsOver => Elapsed >= service.VideoSeconds;
    public UiButton SkipButton { get; private set; } = null!;
    public UiButton CloseButton { get; private set; } = null!;
    public UiText CountdownText { get; private set; } = null!;
    public UiText SkipHint { get; private set; } = null!;
    /// <summary>Where the animated card content sits now (it moves every frame while the ad plays).</summary>
    public Vector2 AnimatedOffset => pancakes[2].AnchoredPosition;

    internal static AdVideoOverlay Open(GameEngine engine, DesktopRewardedAdService service, string placementId)
    {
        engine.BeginBuild();
        try
        {
            var root = OverlayUi.ModalCanvas(engine, "AdOverlay", DesktopRewardedAdService.OverlaySortOrder);
            var overlay = root.AddComponent<AdVideoOverlay>(o =>
            {
                o.service = service;
                o.PlacementId = placementId;
            });
            overlay.Build(root.Transform, service.TestMode);
            return overlay;
        }
        finally
        {
            engine.EndBuild();
        }
    }

    private void Build(Transform root, bool testMode)
    {
        var cardImage = OverlayUi.Card(root, "Card", new Vector2(640, 940), Vector2.Zero, OverlayUi.CardColor, 44);
        card = cardImage.Rect;
        var c = card.Transform;
        OverlayUi.Label(c, "Header", "Sponsored video", 30, new Vector2(560, 50), new Vector2(0, 420), OverlayUi.MutedText);
        if (testMode)
        {
            OverlayUi.Card(c, "TestBadge", new Vector2(150, 46), new Vector2(-220, 420), OverlayUi.Accent, 20);
            OverlayUi.Label(c, "TestLabel", "TEST AD", 24, new Vector2(150, 46), new Vector2(-220, 420), Color.Black, bold: true);
        }

        video = OverlayUi.Card(c, "Video", new Vector2(580, 500), new Vector2(0, 130), VideoA, 28);
        var v = video.Transform;
        OverlayUi.Label(v, "Brand", "Zorvic Pancake", 52, new Vector2(560, 70), new Vector2(0, 180), bold: true);
        OverlayUi.Label(v, "Tagline", "Stack higher. Catch faster.", 30, new Vector2(560, 44), new Vector2(0, 120));
        OverlayUi.Card(v, "Plate", new Vector2(320, 30), new Vector2(0, -190), PlateColor, 15);
        for (var i = 0; i < pancakes.Length; i++)
            pancakes[i] = OverlayUi.Card(v, "Pancake" + i.ToString(CultureInfo.InvariantCulture), new Vector2(240 - i * 20, 46), PancakeRest(i), PancakeColor, 23).Rect;

        OverlayUi.Card(c, "ProgressBack", new Vector2(580, 18), new Vector2(0, -150), new Color(1, 1, 1, 0.15f), 0);
        progress = OverlayUi.Card(c, "Progress", new Vector2(580, 18), new Vector2(0, -150), OverlayUi.Accent, 0);
        progress.FillAmount = 0f;
        CountdownText = OverlayUi.Label(c, "Countdown", "", 40, new Vector2(580, 60), new Vector2(0, -210), bold: true);
        SkipHint = OverlayUi.Label(c, "SkipHint", "", 30, new Vector2(580, 50), new Vector2(0, -320), OverlayUi.MutedText);
        SkipButton = OverlayUi.Button(c, "SkipButton", "Skip ad", new Vector2(300, 90), new Vector2(0, -320), OverlayUi.Neutral, Skip);
        CloseButton = OverlayUi.Button(c, "CloseButton", "Close", new Vector2(300, 90), new Vector2(0, -320), OverlayUi.Accent, Close);
        SkipButton.SceneObject.SetActive(false);
        CloseButton.SceneObject.SetActive(false);
        Refresh();
    }

    private static Vector2 PancakeRest(int i) => new(0, -140 + i * 52);

    public void OnUpdate()
    {
        if (closed) return;
        Elapsed += Engine.Time.RealDeltaTime;
        Refresh();
        if (Elapsed >= service.VideoSeconds + CloseAfterEndSeconds) Close();
    }

    private void Refresh()
    {
        var length = service.VideoSeconds;
        var t = MathF.Min(Elapsed, length);
        progress.FillAmount = t / length;

        // The card grows in over the first 0.3 s, then the stack hops and the backdrop shifts colour.
        var grow = MathF.Min(Elapsed / 0.3f, 1f);
        var s = 0.85f + 0.15f * (1f - (1f - grow) * (1f - grow));
        card.Transform.LocalScale = new Vector3(s, s, 1f);
        if (!IsOver)
        {
            for (var i = 0; i < pancakes.Length; i++)
            {
                var hop = MathF.Max(0f, MathF.Sin(Elapsed * 5f - i * 0.6f)) * (20f + i * 16f);
                var sway = MathF.Sin(Elapsed * 2.2f + i) * (6f + i * 6f);
                pancakes[i].AnchoredPosition = PancakeRest(i) + new Vector2(sway, hop);
            }
            video.Color = Color.Lerp(VideoA, VideoB, 0.5f + 0.5f * MathF.Sin(Elapsed * 1.3f));
        }

        var left = (int)MathF.Ceiling(length - t);
        if (left != shownSecondsLeft)
        {
            shownSecondsLeft = left;
            CountdownText.Text = left > 0 ? "Reward in " + left.ToString(CultureInfo.InvariantCulture) + " s" : "Reward earned!";
        }

        var canSkip = Elapsed >= service.SkipAfterSeconds;
        SkipButton.SceneObject.SetActive(canSkip && !IsOver);
        CloseButton.SceneObject.SetActive(IsOver);
        var skipIn = canSkip || IsOver ? 0 : (int)MathF.Ceiling(service.SkipAfterSeconds - Elapsed);
        if (skipIn != shownSkipSeconds)
        {
            shownSkipSeconds = skipIn;
            SkipHint.Text = skipIn > 0 ? "You can skip in " + skipIn.ToString(CultureInfo.InvariantCulture) + " s" : "";
        }
    }

    /// <summary>The skip control: only once skipping is allowed and before the end.</summary>
    public void Skip()
    {
        if (closed || IsOver || Elapsed < service.SkipAfterSeconds) return;
        closed = true;
        service.Closed(this, AdShowResult.Skipped);
    }

    /// <summary>The close control at the end: the ad was watched.</summary>
    public void Close()
    {
        if (closed || !IsOver) return;
        closed = true;
        service.Closed(this, AdShowResult.Finished);
    }

    public void OnDestroyed()
    {
        if (!closed) service.Lost(this);
    }
}
