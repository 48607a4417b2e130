using Zorvic.Engine;
using Zorvic.Engine.Animation;
using Zorvic.Engine.Rendering;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Game;

/// <summary>
/// The game screen: every text, image and panel the game shows, the start countdown, the combo
/// digits, the level-end sequence and the ZORVIC game over.
/// </summary>
public sealed class GameUIManager : Component, IUpdate
{
    public UiText TimerText = null!;
    public UiText scoreText = null!;
    public UiText scoreMultiplierText = null!;
    public UiText scoreDeductionText = null!;
    public UiText errorText = null!;
    public UiText highScoreText = null!;
    public SceneObject[] CountDownImg = Array.Empty<SceneObject>();
    public SceneObject[] ResumeCountdown = Array.Empty<SceneObject>();
    public UiText retryText = null!;
    public SceneObject[] Errors = Array.Empty<SceneObject>();
    public SceneObject GameOverPanel = null!;
    public UiText LevelText = null!;
    public SceneObject LevelCleared = null!;
    public SceneObject TutorialObject = null!;
    public SceneObject KeepStackPanel = null!;
    public SceneObject ScreenOverlay = null!;
    public SceneObject PausePanel = null!;
    public Sprite[] scoreSprite = Array.Empty<Sprite>();
    public UiImage scoreImg = null!;
    public UiImage scoreImg2 = null!;
    public SceneObject GameCountDown = null!;
    public UiText comboText = null!;
    public SceneObject[] retryButtons = Array.Empty<SceneObject>();
    public LifeManager LM = null!;
    public int numberofLevels;

    /// <summary>The plate's scale in all three axes from a ZORVIC level end on.</summary>
    internal const float ZorvicPlateScale = 0.7f;

    private static GameplayManager Game => GameplayManager.Instance!;

    private int shownRetryEnergy = int.MinValue;

    private static PlayerController? PlateControl => Game.Plate.SceneObject.GetComponent<PlayerController>();

    /// <summary>Offers the retry button while energy remains, the alternative button otherwise.</summary>
    public void ButtonChecker()
    {
        var empty = LM.totalEnergy <= 0;
        retryButtons[0].SetActive(!empty);
        retryButtons[1].SetActive(empty);
    }

    /// <summary>While the game-over panel shows, its retry text and buttons follow the energy: a
    /// watched ad or a unit refilled meanwhile must offer the retry it pays for.</summary>
    public void OnUpdate()
    {
        if (GameOverPanel is null || LM is null || retryText is null || !GameOverPanel.ActiveInHierarchy)
        {
            shownRetryEnergy = int.MinValue;
            return;
        }
        if (LM.totalEnergy == shownRetryEnergy) return;
        shownRetryEnergy = LM.totalEnergy;
        retryText.Text = "Retry? " + LM.totalEnergy.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/2";
        if (retryButtons.Length >= 2) ButtonChecker();
    }

    public void ResetGame()
    {
        for (var i = 0; i < Errors.Length; i++) Errors[i].SetActive(false);
    }

    /// <summary>The start countdown: ready, set, catch.</summary>
    public void CountDownAnim()
    {
        if (Game.IsPlaying) return;
        if (PlateControl is { } pc) pc.canDrag = true;
        StartSequence(coCountDownAnim());
        Engine.Log.Write("True");
    }

    public IEnumerator<Wait> coCountDownAnim()
    {
        for (var i = 0; i < 3; i++)
        {
            CountDownImg[i].SetActive(true);
            yield return Wait.ForSeconds(1.5f * Engine.Time.Scale);
            CountDownImg[i].SetActive(false);
        }
    }

    public void ScoreMultiplierPopUp(int mul) => scoreImg.Sprite = scoreSprite[mul];

    public void ScoreMultiplierPopUp2(int mul) => scoreImg2.Sprite = scoreSprite[mul];

    public void TutorialOff() => TutorialObject.GetComponent<Animator>()?.Play("TutorialFade", 0f);

    public void ShowLevelClearPanel() => StartSequence(CoDelayLevel());

    /// <summary>The level end: one more second of play, then the keep-or-clear panel.</summary>
    public IEnumerator<Wait> CoDelayLevel()
    {
        var gm = Game;
        gm.timeScale = Engine.Time.Scale;
        yield return Wait.ForSeconds(1f * Engine.Time.Scale);

        if (gm.ZorvicMode)
        {
            var stack = gm.Plate.GetChild(0);
            for (var i = 0; i < stack.ChildCount; i++) Engine.Destroy(stack.GetChild(i).SceneObject);
            // The heights recorded for that stack go with it: left in place, the next level's throws
            // would aim at the top of a stack that no longer exists and fly past the small plate.
            ProjectileHelper.Instance?.HighestY.Clear();
            gm.Plate.LocalScale = new System.Numerics.Vector3(ZorvicPlateScale);
            // New pancakes are shrunk by what the plate has lost; left at its old value the shrink
            // would grow level after level over the same 0.7 plate until pancakes had no size at all.
            gm.targetScale = new System.Numerics.Vector3(1f - ZorvicPlateScale, 1f - ZorvicPlateScale, 0f);
        }
        numberofLevels += 1;
        LevelCleared.SetActive(false);
        if (gm.ErrorsCount == 0) AchievementTable.CleanLevels.Unlock(Engine.Settings, numberofLevels);
        gm.IsPlaying = false;
        if (PlateControl is { } pc) pc.canDrag = false;
        // Play has stopped: the time to build the next level's pancakes.
        ProjectileHelper.Instance?.TopUpStock();

        var w = 2f * Engine.Time.Scale;
        yield return Wait.ForSeconds(w);
        KeepStackPanel.SetActive(true);
        yield return Wait.ForSeconds(w);
        AudioComponent.Instance?.PlaySoundBG("nicework");
    }

    public void ZorvicGameover() => StartSequence(CoGameOverZorvic());

    public IEnumerator<Wait> CoGameOverZorvic()
    {
        yield return Wait.ForSeconds(5f * Engine.Time.Scale);
        var gm = Game;
        GameOverPanel.SetActive(true);
        gm.timeScale = Engine.Time.Scale;
        gm.IsPlaying = false;
        if (PlateControl is { } pc) pc.canDrag = false;
        LevelCleared.SetActive(false);
    }
}
