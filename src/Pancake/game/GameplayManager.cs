using System.Globalization;
using System.Numerics;
using Zorvic.Engine;
using Zorvic.Engine.Animation;
using Zorvic.Engine.Physics;
using Zorvic.Engine.Services;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Game;

/// <summary>
/// The controller of one single-player game: mode, level timer, score, combo, misses, pause,
/// retry and the keep-or-clear choice at a level end.
/// </summary>
public sealed class GameplayManager : Component, ICreated, IStarted, IUpdate
{
    private static GameplayManager? instance;

    static GameplayManager() => InstanceSlots.Track(static () => instance = null);

    /// <summary>The game controller of the current scene; a destroyed one counts as none.</summary>
    public static GameplayManager? Instance
    {
        get => instance is { SceneObject.Exists: true } ? instance : null;
        internal set => instance = value;
    }

    public CameraController cameraController = null!;
    public GameUIManager gameUIManager = null!;
    public LifeManager lifeManager = null!;
    public ChefComponent chefComponent = null!;
    public bool ZorvicMode;
    public float Timer;
    public int score;
    public int multiplier = 1;
    public bool IsPlaying;
    public bool singleThrow;
    public int ErrorsCount;
    public int level = 1;
    public int retryCount = 3;
    public float timeScale;
    public Vector3 targetScale;
    private bool hasReset;
    public bool ending;
    public bool firstTime;
    public int firstCombo;
    public int combo;
    public int stackCount;
    public int classicCount;
    public int zorvicCount;
    public Transform Plate = null!;
    /// <summary>Off in the two-player kitchen, whose games are no CLASSIC or ZORVIC plays.</summary>
    public bool countsPlays = true;
    public UiSlider? GravitySlider;
    public UiText? sliderText;
    public UiSlider? TimeSlider;
    public UiText? timeText;
    public UiText? HighscoreID;
    public CoinsManager cm = null!;

    /// <summary>Smallest local x/y scale the stack shrink may leave the plate at.</summary>
    internal const float PlateScaleFloor = 0.4f;
    private const float ShrinkStep = 0.1f;

    private int shownSeconds = int.MinValue;

    private ISettingsStore Settings => Engine.Settings;
    private Transform StackContainer => Plate.GetChild(0);
    private PlayerController? PlateControl => Plate.SceneObject.GetComponent<PlayerController>();

    public void OnCreated()
    {
        if (Instance is null) Instance = this;
        else Engine.Destroy(SceneObject);

        gameUIManager.highScoreText.Text = Settings.GetInt("HighscoreID").ToString(CultureInfo.InvariantCulture);
        if (PlayerData.Instance is { } data)
        {
            gameUIManager.LevelText.Text = "Level " + data.currentLevel.ToString(CultureInfo.InvariantCulture);
            Engine.Time.Scale = data.timeSpeed;
        }
    }

    public void OnStart()
    {
        if (!countsPlays) return;
        if (ZorvicMode) zorvicCount = CountPlay("ZORVIC", AchievementTable.ZorvicPlays);
        else classicCount = CountPlay("CLASSIC", AchievementTable.ClassicPlays);
    }

    /// <summary>Counts one start of this mode; the counts of the mode's achievement steps unlock them.</summary>
    private int CountPlay(string key, AchievementGroup achievement)
    {
        var n = Settings.GetInt(key) + 1;
        Settings.SetInt(key, n);
        achievement.Unlock(Settings, n);
        return n;
    }

    public void OnUpdate()
    {
        if (!IsPlaying) return;
        var ui = gameUIManager;
        if (Timer > 0)
        {
            ui.TimerText.SceneObject.SetActive(true);
            var scale = Engine.Time.Scale;
            // Game-time delta over the scale is real time; at scale 0 no real time counts.
            if (scale > 0) Timer -= Engine.Time.FrameDeltaTime / scale;
            var seconds = (int)Timer;
            if (seconds != shownSeconds)
            {
                shownSeconds = seconds;
                ui.TimerText.Text = NumberTexts.Seconds(seconds);
            }
        }
        if (Timer < 6)
        {
            ui.TimerText.SceneObject.SetActive(false);
            if (!ending)
            {
                ending = true;
                ui.GameCountDown.SetActive(true);
            }
        }
    }

    /// <summary>Esc and the pause button pause a level in play, and also the wait before the first
    /// touch, so a keyboard player can reach the menu without starting a level; never a countdown,
    /// a pause already taken (time stands still), a level end or a game over.</summary>
    public bool CanPause => IsPlaying || (PlateControl is { hasTouched: false } && Engine.Time.Scale > 0f && !AnyCardShown());

    /// <summary>Paused before the first touch: until the resume countdown ends, no press starts the level.</summary>
    internal bool PausedBeforeStart => pausedBeforeStart;

    private bool pausedBeforeStart;
    private bool dragBeforePause;

    private bool AnyCardShown()
    {
        var ui = gameUIManager;
        return ui.PausePanel.ActiveInHierarchy || ui.GameOverPanel.ActiveInHierarchy || ui.KeepStackPanel is { ActiveInHierarchy: true };
    }

    public void PauseGame()
    {
        pausedBeforeStart = !IsPlaying && PlateControl is { hasTouched: false };
        dragBeforePause = PlateControl is { canDrag: true };
        AudioComponent.Instance?.PlaySound("Click");
        gameUIManager.PausePanel.SetActive(true);
        // A pause in the countdown's last image ("Catch!", shown while play has begun) would leave it
        // standing behind the pause card and under the resume countdown's digits.
        var countdown = gameUIManager.CountDownImg;
        for (var i = 0; i < countdown.Length; i++) countdown[i].SetActive(false);
        SaveTimeScale();
        gameUIManager.ScreenOverlay.SetActive(true);
        Engine.Time.Scale = 0;
        IsPlaying = false;
        if (PlateControl is { } pc) pc.canDrag = false;
    }

    public void Resume()
    {
        Engine.Time.Scale = timeScale;
        gameUIManager.ScreenOverlay.SetActive(false);
        // A pause taken before the first touch returns to that wait, not to a level that never began.
        IsPlaying = !pausedBeforeStart;
        if (pausedBeforeStart && PlateControl is { } pc) pc.canDrag = dragBeforePause;
        pausedBeforeStart = false;
        gameUIManager.PausePanel.SetActive(false);
    }

    public void EnableDrag()
    {
        if (PlateControl is { } pc) pc.canDrag = true;
    }

    public void Single(bool i) => singleThrow = i;

    public void Retry(string i)
    {
        Engine.Log.Write("Retry");
        AudioComponent.Instance?.PlaySound("Click");
        if (lifeManager.totalEnergy <= 0) return;
        lifeManager.UseEnergy();
        gameUIManager.GameOverPanel.SetActive(false);
        gameUIManager.ScreenOverlay.SetActive(false);
        IsPlaying = true;
        Engine.Time.Scale = timeScale;
        if (PlayerData.Instance is { } data) data.timeSpeed = timeScale;
        Timer = 45;
        Engine.Scenes.Load(i);
    }

    public void ResetStage(string str)
    {
        AudioComponent.Instance?.PlaySound("Click");
        if (!hasReset) StartSequence(CoStageClear(str));
    }

    /// <summary>Straightens the stack over its bottom pancake.</summary>
    public void PowerUP() => Straighten(StackContainer);

    /// <summary>
    /// Makes the stack one vertical column over its bottom pancake: every pancake above it moves
    /// across to the bottom one's x and z, keeps its height and stops. One tipped past 75°, nearly on
    /// its rim (knocked over, or tipping off the edge of the one under it), is then laid flat on what
    /// is under it and stops turning: moved into the column as it was, it stood on its rim on top of
    /// the stack or cut through its neighbours. Smaller tilts are left alone: a pancake leaning less
    /// than that falls flat by itself.
    /// </summary>
    public static void Straighten(Transform stack)
    {
        if (stack.ChildCount < 1) return;
        var bottom = stack.GetChild(0).Position;
        for (var i = 1; i < stack.ChildCount; i++)
        {
            var p = stack.GetChild(i);
            p.Position = new Vector3(bottom.X, p.Position.Y, bottom.Z);
            if (p.SceneObject.GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
        }
        // Once all of them stand in the column, so that "under it" means the same for each.
        for (var i = 1; i < stack.ChildCount; i++)
        {
            var p = stack.GetChild(i);
            var up = p.Up;
            if (MathF.Abs(up.Y) >= StraightenedTiltCos) continue;
            p.Rotation = Levelled(p.Rotation, up);
            if (p.SceneObject.GetComponent<Rigidbody>() is { } body) body.AngularVelocity = Vector3.Zero;
            var y = p.Position.Y;
            var half = HalfHeight(p);
            var rest = float.NegativeInfinity;
            for (var k = 0; k < stack.ChildCount; k++)
            {
                var q = stack.GetChild(k);
                if (k != i && q.Position.Y <= y) rest = MathF.Max(rest, q.Position.Y + HalfHeight(q) + half);
            }
            if (rest > y) p.Position = new Vector3(p.Position.X, rest, p.Position.Z);
        }
    }

    /// <summary>Cosine of the largest tilt <see cref="Straighten"/> leaves to a pancake: 75°. A pancake
    /// as thin as ours stays on its rim once tipped past about 80°.</summary>
    private static readonly float StraightenedTiltCos = MathF.Cos(75f * MathF.PI / 180f);

    /// <summary>Half the height of the pancake's solid cylinder in world units.</summary>
    private static float HalfHeight(Transform t) =>
        t.SceneObject.GetComponent<CylinderCollider>() is { } c ? 0.5f * c.Height * t.LossyScale.Y : 0f;

    /// <summary><paramref name="rotation"/> turned the shortest way so that its up axis
    /// (<paramref name="up"/>) is vertical again: up, or down for a pancake lying upside down.</summary>
    private static Quaternion Levelled(Quaternion rotation, Vector3 up)
    {
        var target = up.Y >= 0f ? Vector3.UnitY : -Vector3.UnitY;
        var axis = Vector3.Cross(up, target);
        var sin = axis.Length();
        if (sin < 1e-6f) return rotation;
        var angle = MathF.Atan2(sin, Vector3.Dot(up, target));
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis / sin, angle) * rotation);
    }

    public void AddScore(int i) => StartSequence(CoAddScore(i));

    /// <summary>One catch worth <paramref name="i"/> points: counted at once, its "+N" shown for half
    /// a second of real time.</summary>
    public IEnumerator<Wait> CoAddScore(int i) => ScoreRoutine.Rent(this, i);

    private void CountCatch(int i)
    {
        var ui = gameUIManager;
        var stack = StackContainer;
        var follow = ui.scoreMultiplierText.SceneObject.GetComponent<TextOffset>();
        if (follow is not null && stack.ChildCount > 0) follow.Player = stack.GetChild(stack.ChildCount - 1).SceneObject;
        ui.scoreMultiplierText.Text = NumberTexts.Plus(multiplier);
        score += i;
        multiplier += 1;
        combo += 1;
        ui.comboText.SetNumber(combo);
        ui.scoreImg2.SceneObject.SetActive(false);
        ComboMeterUpdate();
        if (combo >= 10)
        {
            ui.scoreImg2.SceneObject.SetActive(true);
            AchievementTable.Combo.Unlock(Settings, combo);
        }
        stackCount += 1;
        Settings.SetInt("STACKS", Settings.GetInt("STACKS") + 1);
        AchievementTable.Stacks.Unlock(Settings, Settings.GetInt("STACKS"));
        ui.scoreText.SetNumber(score);
        if (combo >= 2) ui.scoreMultiplierText.SceneObject.SetActive(true);
    }

    private void EndCatchPopUp()
    {
        gameUIManager.scoreMultiplierText.SceneObject.SetActive(false);
        if (multiplier > 5) multiplier = 1;
    }

    /// <summary><see cref="CoAddScore"/> as a reused routine: every catch starts one.</summary>
    private sealed class ScoreRoutine : PooledRoutine<ScoreRoutine, GameplayManager, int>
    {
        protected override Wait First()
        {
            Owner!.CountCatch(Arg);
            return Wait.ForSeconds(0.5f * Owner.Engine.Time.Scale);
        }

        protected override void Last() => Owner!.EndCatchPopUp();
    }

    /// <summary>Shows the combo's first (and from 10 on second) decimal digit.</summary>
    public void ComboMeterUpdate()
    {
        var digits = combo.ToString(CultureInfo.InvariantCulture);
        var d1 = digits[0] - '0';
        Engine.Log.Write(d1.ToString(CultureInfo.InvariantCulture));
        gameUIManager.ScoreMultiplierPopUp(d1);
        if (combo % 10 == 0) firstCombo += 1;
        if (combo >= 10)
        {
            var d2 = digits[1] - '0';
            Engine.Log.Write(d2.ToString(CultureInfo.InvariantCulture));
            gameUIManager.ScoreMultiplierPopUp2(d2);
        }
    }

    /// <summary>One miss.</summary>
    public void DeductScore()
    {
        StartSequence(CoDeductScore());
        if (Instance is { ZorvicMode: true }) ProjectileHelper.Instance?.ZorvicReset();
    }

    public IEnumerator<Wait> CoDeductScore()
    {
        var ui = gameUIManager;
        ErrorsCount += 1;
        score += combo * 10;
        ui.numberofLevels = 0;
        if (combo >= 2) cm.AddCoins(Plate.Position, 10);
        AudioComponent.Instance?.PlaySound("X");
        ui.errorText.Text = ErrorsCount.ToString(CultureInfo.InvariantCulture) + "/3";
        AudioComponent.Instance?.PlaySound("oopsy");
        ComboScript.Instance?.UpdateCombo();
        if (ErrorsCount >= 3)
        {
            chefComponent.Chef.GetComponent<Animator>()?.Play("FacePalm");
            chefComponent.Chef.Transform.GetChild(1).SceneObject.SetActive(false);
            SaveTimeScale();
            ui.GameOverPanel.SetActive(true);
            ui.ScreenOverlay.SetActive(true);
            Engine.Time.Scale = 0;
            IsPlaying = false;
            AudioComponent.Instance?.PlaySound("ohno");
            if (PlateControl is { } pc) pc.canDrag = false;
            ui.retryText.Text = "Retry? " + ui.LM.totalEnergy.ToString(CultureInfo.InvariantCulture) + "/2";
            ui.ButtonChecker();
            if (score > Settings.GetInt("HighscoreID"))
            {
                Settings.SetInt("HighscoreID", score);
                ui.highScoreText.Text = Settings.GetInt("HighscoreID").ToString(CultureInfo.InvariantCulture);
            }
        }
        ui.scoreDeductionText.SceneObject.SetActive(true);
        combo = 0;
        score -= 1;
        ui.scoreText.SetNumber(score);
        yield return Wait.ForSeconds(1.2f * Engine.Time.Scale);
        ui.scoreDeductionText.SceneObject.SetActive(false);
    }

    /// <summary>The keep-or-clear choice at a level end.</summary>
    public IEnumerator<Wait> CoStageClear(string mode)
    {
        AudioComponent.Instance?.PlaySound("Click");
        var ui = gameUIManager;
        if (mode == "KEEP")
        {
            hasReset = true;
            AudioComponent.Instance?.PlaySound("Plus50");
            StartSequence(CoAddFifty());
            yield return Wait.ForSeconds(3f * Engine.Time.Scale);
            NextLevelText();
            ui.LevelCleared.SetActive(false);
            var stack = StackContainer;
            var n = stack.ChildCount;
            for (var i = 0; i < 0.7f * n; i++)
            {
                if (stack.GetChild(i).SceneObject.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
            }
            Timer = ZorvicMode ? 30 : 45;
            ui.scoreText.SetNumber(score);
            RaiseSpeed();
            hasReset = false;
            ui.CountDownAnim();
            ending = false;
        }
        else if (mode == "NO")
        {
            hasReset = true;
            yield return Wait.ForSeconds(3f * Engine.Time.Scale);
            NextLevelText();
            ui.LevelCleared.SetActive(false);
            var stack = StackContainer;
            for (var i = 0; i < stack.ChildCount; i++) Engine.Destroy(stack.GetChild(i).SceneObject);
            Timer = ZorvicMode ? 30 : 45;
            RaiseSpeed();
            ui.scoreText.SetNumber(score);
            hasReset = false;
            cameraController.MovePoint.X = 13.18f;
            ui.CountDownAnim();
            ProjectileHelper.Instance?.HighestY.Clear();
            targetScale = Vector3.Zero;
            if (!ZorvicMode) Plate.LocalScale = Vector3.One;
            ending = false;
        }
        else
        {
            ending = false;
        }
    }

    public IEnumerator<Wait> CoAddFifty()
    {
        for (var i = 0; i < 50; i++)
        {
            score += 1;
            gameUIManager.scoreText.SetNumber(score);
            yield return Wait.ForSeconds(0.05f);
        }
    }

    /// <summary>Cheers every fifth pancake and shrinks the plate at every twelfth.</summary>
    public void PanCamera()
    {
        var n = StackContainer.ChildCount;
        if (n % 5 == 0)
        {
            var r = Engine.Random.Range(0, 2);
            AudioComponent.Instance?.PlaySound(r == 1 ? "sweet" : "perfect");
        }
        if (n < 2 || n % 12 != 0) return;

        // The plate never shrinks below the floor; once there the shrink stops altogether, so
        // pancakes thrown afterwards keep matching the stack.
        var plateScale = Plate.LocalScale;
        if (plateScale.X - ShrinkStep < PlateScaleFloor - 1e-4f || plateScale.Y - ShrinkStep < PlateScaleFloor - 1e-4f) return;

        ProjectileHelper.Instance?.HighestY.Clear();
        targetScale += new Vector3(ShrinkStep, ShrinkStep, 0);
        Plate.LocalScale = plateScale - new Vector3(ShrinkStep, ShrinkStep, 0);
        var thrown = ProjectileHelper.Instance?.ThrownPancake;
        if (thrown is null) return;
        for (var i = 0; i < thrown.Count; i++)
        {
            var p = thrown[i];
            if (p.Exists) p.Transform.LocalScale -= new Vector3(0, ShrinkStep, ShrinkStep);
        }
    }

    /// <summary>Keeps the speed to return to. While the game already stands still (a second pause, a
    /// miss after game over) the saved speed stays: saving the 0 would leave a resumed or retried game frozen.</summary>
    private void SaveTimeScale()
    {
        if (Engine.Time.Scale > 0) timeScale = Engine.Time.Scale;
    }

    private void NextLevelText()
    {
        var data = PlayerData.Instance!;
        data.currentLevel += 1;
        gameUIManager.LevelText.Text = "Level " + data.currentLevel.ToString(CultureInfo.InvariantCulture);
    }

    private void RaiseSpeed()
    {
        Engine.Time.Scale += 0.2f;
        if (PlayerData.Instance is { } data) data.timeSpeed = Engine.Time.Scale;
    }
}
